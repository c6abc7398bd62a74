namespace Bumblefest.Engine.UI;

/// <summary>
/// Callbacks of a UI element: the calls stored in scene data (<see cref="Calls"/>) run first, then the
/// listeners added in code, each in order. A listener added or removed during an invoke takes part from the
/// next invoke.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    /// <summary>Calls set by content (target component and method).</summary>
    public List<UiCall> Calls { get; } = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            Calls[i].Invoke();
        }

        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        Action[] snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }
}

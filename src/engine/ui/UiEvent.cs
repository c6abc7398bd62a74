namespace Bumblefest.Engine.UI;

/// <summary>
/// Callbacks of a UI element: the calls stored in scene data (<see cref="Calls"/>) run first, then the
/// listeners added in code, each in order. A listener added or removed during an invoke takes part from the
/// next invoke.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private List<UiCall> _calls = new();

    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    /// <summary>Calls set by content (target component and method).</summary>
    public List<UiCall> Calls
    {
        get => _calls;
        set => _calls = value ?? new List<UiCall>();
    }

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
        List<UiCall> calls = _calls;
        for (int i = 0; i < calls.Count; i++)
        {
            calls[i].Invoke();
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

using System.Numerics;

namespace Bumblefest.Engine.Core;

/// <summary>Where a component is in its life; the runtime moves it forward only.</summary>
internal enum ComponentState
{
    Created,
    Awake,
    Started,
    Destroyed,
}

/// <summary>
/// A piece of data or behaviour attached to a <see cref="GameObject"/>. Plain components carry no hooks;
/// derive from <see cref="Behaviour"/> for hooks and an enabled flag.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True once the component or its object was destroyed; a destroyed component counts as none.</summary>
    public bool IsDestroyed => State == ComponentState.Destroyed;

    internal ComponentState State { get; set; }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// What the component hands over when its copy is made over for reuse (it survives the reset), or null. Only a
    /// cache the component checks before trusting it qualifies, so the component still acts as a new one.
    /// </summary>
    internal virtual object? ReuseCache
    {
        get => null;
        set { }
    }

    /// <summary>
    /// This component belongs to a copy made ahead, in shape only (<see cref="GameObject.KeepCopiesReady"/>): it is not
    /// constructed yet, so only its owner is set. A component may make its <see cref="ReuseCache"/> ahead here from
    /// the template's <paramref name="original"/>, for what it would otherwise build when the copy is first used.
    /// </summary>
    internal virtual void MadeAhead(Component original)
    {
    }

    /// <summary>Lets go of <see cref="ReuseCache"/> when a kept copy is dropped instead of reused.</summary>
    internal virtual void DropReuseCache()
    {
    }

    /// <summary>Destroys an object at the end of this frame, or after a delay in game seconds.</summary>
    protected static void Destroy(GameObject obj, float delay = 0f) => GameObject.Destroy(obj, delay);

    /// <summary>Removes a component at the end of this frame.</summary>
    protected static void Destroy(Component component) => GameObject.Destroy(component);

    protected static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        GameObject.Instantiate(original, position, rotation);

    protected static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);

    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

/// <summary>Extensions that treat null and destroyed alike, as in "is one registered".</summary>
public static class ComponentExtensions
{
    /// <summary>True when the component exists and was not destroyed.</summary>
    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>True when the object exists and was not destroyed.</summary>
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsDestroyed;
}

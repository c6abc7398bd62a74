using System.Numerics;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Core;

/// <summary>
/// A scene object: name, tag, layer, active flag, a <see cref="Transform"/> and components. Objects made with
/// the public constructor join the running scene at once; objects built by the content loader or kept as
/// templates stay detached (no hooks run) until the runtime adopts them.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    [ThreadStatic]
    private static Stack<List<GameObject>>? _changedListsOfThread;

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private string _tag = Untagged;

    /// <summary>Creates an object in the running scene, at the origin.</summary>
    public GameObject(string name = "GameObject")
        : this(name, EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running."))
    {
    }

    internal GameObject(string name, EngineRuntime? runtime)
    {
        Name = name;
        Transform = new Transform(this);
        if (runtime != null)
        {
            runtime.Adopt(this);
        }
    }

    public string Name { get; set; }

    /// <summary>Tag compared exactly, case included.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics layer index (names in content/physics.json).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>True once the runtime adopted it (hooks run); false for templates and objects being built.</summary>
    public bool IsLive => Runtime != null;

    /// <summary>Kept across scene loads (only meaningful on top-level objects).</summary>
    public bool KeepOnLoad { get; internal set; }

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal EngineRuntime? Runtime { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// Copies of this object (a template) are kept when they are destroyed and handed out again by
    /// <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>, made over as a new copy would be:
    /// for shots fired often. Set it only where nothing holds on to a copy after destroying it, since a held
    /// reference would see the object come back.
    /// </summary>
    public bool ReuseCopies { get; set; }

    /// <summary>
    /// Marks this template <see cref="ReuseCopies"/> and makes <paramref name="count"/> copies ahead for the running
    /// scene, in shape only: their components are constructed when they are handed out, so numbers drawn then (ids)
    /// come out as a new copy's would. For a scene that has more shots in flight at once than it has yet destroyed.
    /// </summary>
    public void KeepCopiesReady(int count)
    {
        EngineRuntime rt = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        ReuseCopies = true;
        rt.Copies.MakeReady(this, count);
    }

    /// <summary>The template this object is a reusable copy of (null for every other object).</summary>
    internal GameObject? CopyOf { get; set; }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the own active flag; hooks of the affected subtree run at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a constructed component; on a live, active object it wakes at once.</summary>
    internal Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        AttachReset(component);
        _components.Add(component);
        if (Runtime != null && _activeInHierarchy)
        {
            Runtime.Wake(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }

        return null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of type T on this object or its ancestors (active ones only unless asked).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (includeInactive || t.GameObject._activeInHierarchy)
            {
                T? c = t.GameObject.GetComponent<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>First component of type T on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? c = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Adds components of type T on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first active object of the running scene with this name, or null.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current?.Find(name);

    /// <summary>The first active object of the running scene with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current?.FindWithTag(tag);

    /// <summary>Copies an object (a scene object or a template) with its children into the running scene.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        EngineRuntime rt = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        GameObject copy;
        if (original.ReuseCopies)
        {
            copy = rt.Copies.Take(original) ?? ObjectCloner.Clone(original);
            copy.CopyOf = original;
        }
        else
        {
            copy = ObjectCloner.Clone(original);
        }

        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
        }

        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        rt.Adopt(copy);
        return copy;
    }

    /// <summary>Copies an object at its own local pose.</summary>
    public static GameObject Instantiate(GameObject original) =>
        Instantiate(original, original.Transform.LocalPosition, original.Transform.LocalRotation);

    /// <summary>Destroys an object and its children at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Runtime == null)
        {
            EngineRuntime.DestroyDetached(obj);
            return;
        }

        obj.Runtime.QueueDestroy(obj, delay);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        GameObject obj = component.GameObject;
        if (obj.Runtime == null)
        {
            component.State = ComponentState.Destroyed;
            obj._components.Remove(component);
            return;
        }

        obj.Runtime.QueueDestroy(component);
    }

    /// <summary>Destroys an object now: disable and destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Runtime == null)
        {
            EngineRuntime.DestroyDetached(obj);
        }
        else
        {
            obj.Runtime.DestroyNow(obj);
        }
    }

    /// <summary>Keeps a top-level object (moved to the top level if needed) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            obj.Transform.SetParent(null, true);
        }

        obj.KeepOnLoad = true;
    }

    /// <summary>
    /// Delivers a collision-begin to every started behaviour of this object that listens for it, enabled or not:
    /// a switched-off component still hears its contacts, and a rule that must not act while off tests that itself.
    /// Nothing is delivered while the object is inactive.
    /// </summary>
    public void SendCollisionEnter(Collision collision)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && (b.Hooks & HookMask.OnCollisionEnter) != 0 && HearsContacts(b))
            {
                Runtime?.Invoke(b, HookMask.OnCollisionEnter, collision, null);
            }
        }
    }

    /// <summary>Delivers a trigger-enter to every started behaviour of this object that listens for it, enabled or not, as <see cref="SendCollisionEnter"/> does.</summary>
    public void SendTriggerEnter(Collider other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && (b.Hooks & HookMask.OnTriggerEnter) != 0 && HearsContacts(b))
            {
                Runtime?.Invoke(b, HookMask.OnTriggerEnter, null, other);
            }
        }
    }

    /// <summary>Started (so not destroyed) on an active object; checked per call, since an earlier hook may switch the object off.</summary>
    private bool HearsContacts(Behaviour b) => b.State == ComponentState.Started && ActiveInHierarchy;

    public override string ToString() => Name;

    internal List<Component> ComponentList => _components;

    /// <summary>Ties a new or just reset component to this object (already in its list, or about to be).</summary>
    internal void AttachReset(Component component)
    {
        component.Attach(this);
        if (component is Behaviour b)
        {
            b.Hooks = HookTable.Of(b.GetType());
        }
    }

    private static Stack<List<GameObject>> ChangedLists => _changedListsOfThread ??= new Stack<List<GameObject>>();

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void OnParentChanged() => RefreshActive();

    /// <summary>
    /// Recomputes active-in-hierarchy for this subtree, then runs the hooks of what changed in pre-order,
    /// so every hook sees the flags of the whole subtree already settled.
    /// </summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy)
        {
            return;
        }

        if (Runtime == null)
        {
            RecomputeActiveSilently();
            return;
        }

        // Lists are reused (a hook may switch other objects, so several can be in use at once).
        List<GameObject> changed = ChangedLists.Count > 0 ? ChangedLists.Pop() : new List<GameObject>();
        try
        {
            CollectChanged(changed);
            for (int i = 0; i < changed.Count; i++)
            {
                GameObject obj = changed[i];
                if (obj.IsDestroyed || obj._activeInHierarchy != now)
                {
                    continue;
                }

                if (now)
                {
                    Runtime.Activated(obj);
                }
                else
                {
                    Runtime.Deactivated(obj);
                }
            }
        }
        finally
        {
            changed.Clear();
            ChangedLists.Push(changed);
        }
    }

    private void CollectChanged(List<GameObject> changed)
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        changed.Add(this);
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectChanged(changed);
        }
    }

    /// <summary>Sets the active-in-hierarchy cache without hooks (for detached hierarchies).</summary>
    internal void RecomputeActiveSilently()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy;
        _activeInHierarchy = _activeSelf && parentActive;
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RecomputeActiveSilently();
        }
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Puts a destroyed object back as the constructor leaves a detached one, keeping its component instances
    /// (reset one by one by the caller) and its transform (reset here, its children parented again by the caller).
    /// </summary>
    internal void ResetAsNew(string name)
    {
        Name = name;
        _tag = Untagged;
        Layer = 0;
        _activeSelf = true;
        _activeInHierarchy = true;
        IsDestroyed = false;
        KeepOnLoad = false;
        Runtime = null;
        DestroyQueued = false;
        ReuseCopies = false;
        Transform.ResetAsNew();
    }
}

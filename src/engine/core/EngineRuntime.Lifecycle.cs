using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Core;

public sealed partial class EngineRuntime
{
    /// <summary>Makes a detached object tree live: registers it, then wakes what is active, parents first.</summary>
    internal void Adopt(GameObject root)
    {
        if (root.Runtime == this)
        {
            return;
        }

        List<GameObject> adopted = RentList();
        try
        {
            Register(root, adopted);
            root.RecomputeActiveSilently();
            foreach (GameObject obj in adopted)
            {
                if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                {
                    Activated(obj);
                }
            }
        }
        finally
        {
            ReturnList(adopted);
        }
    }

    /// <summary>A cleared list of objects from the runtime's spares (hooks run while one is in use may need another).</summary>
    private List<GameObject> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<GameObject>(8);

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private void Register(GameObject obj, List<GameObject> adopted)
    {
        obj.Runtime = this;
        _objects.Add(obj);
        adopted.Add(obj);
        List<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Register(children[i].GameObject, adopted);
        }
    }

    /// <summary>The object became active in the hierarchy: wake its components.</summary>
    internal void Activated(GameObject obj)
    {
        List<Component> list = obj.ComponentList;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }

            Wake(list[i]);
        }
    }

    /// <summary>The object became inactive: disable hooks run and its sequences stop.</summary>
    internal void Deactivated(GameObject obj)
    {
        List<Component> list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.EnabledDelivered)
            {
                b.EnabledDelivered = false;
                Invoke(b, HookMask.OnDisable);
            }
        }

        Coroutines.StopAllOn(obj);
    }

    /// <summary>Awake once, then OnEnable and a queued Start if the behaviour is enabled.</summary>
    internal void Wake(Component c)
    {
        if (c.State == ComponentState.Destroyed)
        {
            return;
        }

        if (c.State == ComponentState.Created)
        {
            c.State = ComponentState.Awake;
            if (c is Behaviour awakening)
            {
                Invoke(awakening, HookMask.Awake);
            }
        }

        if (c is Behaviour b && b.Enabled && !b.EnabledDelivered && c.State != ComponentState.Destroyed && c.GameObject.ActiveInHierarchy)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledDelivered)
        {
            return;
        }

        b.EnabledDelivered = true;
        Invoke(b, HookMask.OnEnable);
        if (b.State == ComponentState.Awake && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledDelivered)
        {
            return;
        }

        b.EnabledDelivered = false;
        Invoke(b, HookMask.OnDisable);
    }

    /// <summary>Runs Start for every behaviour that became due; ones queued by these Starts run too.</summary>
    private void FlushStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour b = _pendingStart[i];
            b.StartQueued = false;
            // An object already queued for destruction (a duplicate singleton removing itself in Awake) never starts.
            if (b.State != ComponentState.Awake || !b.IsActiveAndEnabled || b.GameObject.DestroyQueued)
            {
                continue;
            }

            b.State = ComponentState.Started;
            HookMask hooks = b.Hooks;
            if ((hooks & HookMask.Update) != 0)
            {
                _updates.Add(b);
            }

            if ((hooks & HookMask.FixedUpdate) != 0)
            {
                _fixedUpdates.Add(b);
            }

            if ((hooks & HookMask.LateUpdate) != 0)
            {
                _lateUpdates.Add(b);
            }

            Invoke(b, HookMask.Start);
        }

        _pendingStart.Clear();
    }

    /// <summary>Calls one hook on every started, active behaviour of a list; additions wait for the next pass.</summary>
    private void RunPhase(List<Behaviour> list, HookMask hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (b.State == ComponentState.Started && b.IsActiveAndEnabled)
            {
                Invoke(b, hook);
            }
        }
    }

    /// <summary>Calls a hook if the type overrides it; an exception is logged with object, type and hook.</summary>
    internal void Invoke(Behaviour b, HookMask hook, Collision? collision = null, Collider? other = null)
    {
        if ((b.Hooks & hook) == 0)
        {
            return;
        }

        FrameProfile? profile = Profile;
        long before = profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long started = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        try
        {
            b.CallHook(hook, collision, other);
        }
        catch (Exception e)
        {
            Debug.LogError($"Exception in {hook} of '{b.GameObject.Name}' ({b.GetType().Name}): {e}");
        }

        profile?.ChargeHook(b.GetType(), hook, System.Diagnostics.Stopwatch.GetTimestamp() - started, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    internal void QueueDestroy(GameObject obj, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((obj, Time.GameTimeExact + delay));
            return;
        }

        if (!obj.DestroyQueued)
        {
            obj.DestroyQueued = true;
            _destroyQueue.Add(obj);
        }
    }

    internal void QueueDestroy(Component component) => _componentDestroyQueue.Add(component);

    private void ProcessDestroys()
    {
        double now = Time.FrameTimeExact;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            (GameObject obj, double at) = _delayedDestroys[i];
            if (at <= now + 1e-9)
            {
                QueueDestroy(obj, 0f);
                _delayedDestroys.RemoveAt(i);
                i--;
            }
        }

        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(_componentDestroyQueue[i]);
        }

        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its subtree now: disable hooks, then destroy hooks, then removal.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        List<GameObject> subtree = RentList();
        try
        {
            DestroySubtree(subtree, obj);
        }
        finally
        {
            ReturnList(subtree);
        }

        obj.Transform.Parent?.Children.Remove(obj.Transform);
        _listsDirty = true;
        _objectsDirty = true;
        if (obj.CopyOf != null)
        {
            Copies.Destroyed(obj);
        }
    }

    private void DestroySubtree(List<GameObject> subtree, GameObject obj)
    {
        CollectSubtree(obj, subtree);
        foreach (GameObject o in subtree)
        {
            foreach (Component c in o.ComponentList)
            {
                if (c is Behaviour b && b.EnabledDelivered)
                {
                    b.EnabledDelivered = false;
                    Invoke(b, HookMask.OnDisable);
                }
            }
        }

        foreach (GameObject o in subtree)
        {
            foreach (Component c in o.ComponentList)
            {
                if (c.State is ComponentState.Awake or ComponentState.Started && c is Behaviour b)
                {
                    Invoke(b, HookMask.OnDestroy);
                }

                c.State = ComponentState.Destroyed;
            }

            o.MarkDestroyed();
            Coroutines.StopAllOn(o);
        }
    }

    /// <summary>
    /// Hands this frame's destroyed reusable copies to the pool, now that the lists no longer hold them. A delayed
    /// destroy still waiting for one would hit the copy once it is out again, so those of destroyed objects go
    /// (for any other destroyed object they would do nothing).
    /// </summary>
    private void KeepDestroyedCopies()
    {
        if (!Copies.HasDestroyed)
        {
            return;
        }

        _delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
        Copies.KeepDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.EnabledDelivered)
            {
                b.EnabledDelivered = false;
                Invoke(b, HookMask.OnDisable);
            }

            if (b.State is ComponentState.Awake or ComponentState.Started)
            {
                Invoke(b, HookMask.OnDestroy);
            }

            Coroutines.StopAll(b);
        }

        c.State = ComponentState.Destroyed;
        c.GameObject.ComponentList.Remove(c);
        _listsDirty = true;
    }

    /// <summary>Marks a detached tree (a template) destroyed; no hooks ever ran on it.</summary>
    internal static void DestroyDetached(GameObject obj)
    {
        var subtree = new List<GameObject>();
        CollectSubtree(obj, subtree);
        foreach (GameObject o in subtree)
        {
            foreach (Component c in o.ComponentList)
            {
                c.State = ComponentState.Destroyed;
            }

            o.MarkDestroyed();
        }

        obj.Transform.Parent?.Children.Remove(obj.Transform);
    }

    private static void CollectSubtree(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        List<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].GameObject, into);
        }
    }

    private void Compact()
    {
        if (_listsDirty)
        {
            _updates.RemoveAll(static b => b.State == ComponentState.Destroyed);
            _fixedUpdates.RemoveAll(static b => b.State == ComponentState.Destroyed);
            _lateUpdates.RemoveAll(static b => b.State == ComponentState.Destroyed);
            _listsDirty = false;
        }

        if (_objectsDirty)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsDirty = false;
        }
    }
}

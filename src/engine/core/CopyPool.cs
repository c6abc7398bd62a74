namespace Bumblefest.Engine.Core;

/// <summary>
/// Destroyed copies of templates marked <see cref="GameObject.ReuseCopies"/>, by template. A copy destroyed during
/// a frame is kept from the end of that frame, once the runtime has dropped it from its lists, and handed out
/// again made over as a new copy (<see cref="ObjectCloner.Refill"/>). Emptied when a scene is unloaded.
/// </summary>
internal sealed class CopyPool
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _destroyed = new(8);

    /// <summary>Copies of <paramref name="template"/> waiting to be handed out (kept or made ready).</summary>
    public int Waiting(GameObject template) => _free.TryGetValue(template, out Stack<GameObject>? free) ? free.Count : 0;

    /// <summary>Whether copies were destroyed this frame and wait to be kept.</summary>
    public bool HasDestroyed => _destroyed.Count > 0;

    /// <summary>A reusable copy was destroyed (its destroy hooks have run); a hook that destroyed it again inside is told once.</summary>
    public void Destroyed(GameObject copy)
    {
        if (!_destroyed.Contains(copy))
        {
            _destroyed.Add(copy);
        }
    }

    /// <summary>
    /// Keeps this frame's destroyed copies, except one whose behaviour still waits in the start queue (it was
    /// enabled and destroyed between two start passes) and one whose template is gone.
    /// </summary>
    public void KeepDestroyed()
    {
        foreach (GameObject copy in _destroyed)
        {
            GameObject template = copy.CopyOf!;
            if (template.IsDestroyed || WaitsToStart(copy))
            {
                DropCaches(copy);
                continue;
            }

            FreeOf(template).Push(copy);
        }

        _destroyed.Clear();
    }

    /// <summary>
    /// Adds <paramref name="count"/> blank copies of <paramref name="template"/> (<see cref="ObjectCloner.Blank"/>)
    /// under the kept ones: they are handed out only when no destroyed copy waits, so a scene that fires more
    /// shots at once than it has yet destroyed still makes none anew.
    /// </summary>
    public void MakeReady(GameObject template, int count)
    {
        Stack<GameObject> free = FreeOf(template);
        for (int i = 0; i < count; i++)
        {
            GameObject blank = ObjectCloner.Blank(template);
            blank.CopyOf = template;
            free.Push(blank);
        }
    }

    /// <summary>A kept copy made over as a new copy of <paramref name="template"/>, or null when none fits.</summary>
    public GameObject? Take(GameObject template)
    {
        if (!_free.TryGetValue(template, out Stack<GameObject>? free))
        {
            return null;
        }

        while (free.Count > 0)
        {
            // A copy that game code changed in shape (a component or child added or removed) is dropped.
            GameObject copy = free.Pop();
            if (ObjectCloner.Refill(template, copy))
            {
                return copy;
            }

            DropCaches(copy);
        }

        return null;
    }

    /// <summary>Drops every kept copy (a scene is unloaded; the copies hold on to its objects).</summary>
    public void Clear()
    {
        foreach (Stack<GameObject> free in _free.Values)
        {
            foreach (GameObject copy in free)
            {
                DropCaches(copy);
            }
        }

        foreach (GameObject copy in _destroyed)
        {
            DropCaches(copy);
        }

        _free.Clear();
        _destroyed.Clear();
    }

    private Stack<GameObject> FreeOf(GameObject template)
    {
        if (!_free.TryGetValue(template, out Stack<GameObject>? free))
        {
            free = new Stack<GameObject>(4);
            _free.Add(template, free);
        }

        return free;
    }

    /// <summary>Components of a copy that will not be reused let go of what they kept for it.</summary>
    private static void DropCaches(GameObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            c.DropReuseCache();
        }

        List<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DropCaches(children[i].GameObject);
        }
    }

    private static bool WaitsToStart(GameObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Behaviour { StartQueued: true })
            {
                return true;
            }
        }

        List<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (WaitsToStart(children[i].GameObject))
            {
                return true;
            }
        }

        return false;
    }
}

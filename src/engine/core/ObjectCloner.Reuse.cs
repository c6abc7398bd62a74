using System.Runtime.CompilerServices;

namespace Bumblefest.Engine.Core;

internal static partial class ObjectCloner
{
    // Children of the trees being made over, parked while their parent is reset (a stack: the walk recurses).
    [ThreadStatic]
    private static List<Transform>? _childrenOfThread;

    /// <summary>
    /// Makes a destroyed copy of <paramref name="original"/> over into what <see cref="Clone"/> would return now,
    /// in the same steps and order (so numbers drawn by constructors come out the same): each object reset and
    /// parented as a new one, each component reset to a new instance, then the content members copied. False,
    /// with <paramref name="copy"/> untouched, when its objects and components no longer match the original's.
    /// </summary>
    public static bool Refill(GameObject original, GameObject copy)
    {
        if (!SameShape(original, copy))
        {
            return false;
        }

        Dictionary<object, object> map = RentMap();
        try
        {
            RefillTree(original, copy, null, map, _childrenOfThread ??= new List<Transform>(16));
            CopyAllMembers(map);
            copy.RecomputeActiveSilently();
            return true;
        }
        finally
        {
            ReturnMap(map);
        }
    }

    /// <summary>
    /// A copy of <paramref name="original"/>'s shape only, made ahead to be handed out by <see cref="Refill"/>: its
    /// objects are named and parented, its components are left unconstructed, so making it draws nothing a new
    /// copy draws (collider and body ids) and touches no other state. Refill constructs them when it is handed out,
    /// as it does for a kept copy.
    /// </summary>
    public static GameObject Blank(GameObject original)
    {
        var dst = new GameObject(original.Name, null);
        foreach (Component c in original.ComponentList)
        {
            if (!c.IsDestroyed)
            {
                dst.AddComponent((Component)RuntimeHelpers.GetUninitializedObject(c.GetType())).MadeAhead(c);
            }
        }

        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            Blank(original.Transform.GetChild(i).GameObject).Transform.SetParent(dst.Transform, false);
        }

        return dst;
    }

    /// <summary>Same children and the same component types in the same order, all the way down.</summary>
    private static bool SameShape(GameObject src, GameObject dst)
    {
        List<Component> from = src.ComponentList;
        List<Component> to = dst.ComponentList;
        int j = 0;
        for (int i = 0; i < from.Count; i++)
        {
            if (from[i].IsDestroyed)
            {
                continue;
            }

            if (j >= to.Count || to[j].GetType() != from[i].GetType())
            {
                return false;
            }

            j++;
        }

        if (j != to.Count || src.Transform.ChildCount != dst.Transform.ChildCount)
        {
            return false;
        }

        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            if (!SameShape(src.Transform.GetChild(i).GameObject, dst.Transform.GetChild(i).GameObject))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary><see cref="CloneTree"/> done on existing objects and components.</summary>
    private static void RefillTree(GameObject src, GameObject dst, Transform? parent, Dictionary<object, object> map, List<Transform> parked)
    {
        int first = parked.Count;
        List<Transform> children = dst.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            parked.Add(children[i]);
        }

        dst.ResetAsNew(src.Name);
        TakeOver(src, dst, parent, map);
        List<Component> made = dst.ComponentList;
        int j = 0;
        foreach (Component c in src.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            Component again = made[j++];
            object? cache = again.ReuseCache;
            ComponentReset.Run(again);
            again.ReuseCache = cache;
            dst.AttachReset(again);
            map[c] = again;
        }

        int count = src.Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            RefillTree(src.Transform.GetChild(i).GameObject, parked[first + i].GameObject, dst.Transform, map, parked);
        }

        parked.RemoveRange(first, count);
    }
}

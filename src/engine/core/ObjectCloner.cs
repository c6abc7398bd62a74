using System.Collections;

namespace Bumblefest.Engine.Core;

/// <summary>
/// Copies an object tree, detached: same names, tags, layers, active flags, local poses and components
/// with their content members. References into the copied tree point at the copies; references outside
/// it (other scene objects, assets) are kept. Lists and arrays are new; [Serializable] records are deep-copied.
/// </summary>
internal static partial class ObjectCloner
{
    // The map of originals to copies, kept for the next copy (no hooks run while copying, so one is enough).
    [ThreadStatic]
    private static Dictionary<object, object>? _mapOfThread;

    public static GameObject Clone(GameObject original)
    {
        Dictionary<object, object> map = RentMap();
        try
        {
            GameObject copy = CloneTree(original, null, map);
            CopyAllMembers(map);
            copy.RecomputeActiveSilently();
            return copy;
        }
        finally
        {
            ReturnMap(map);
        }
    }

    /// <summary>The thread's original-to-copy map, kept between copies so a copy makes no new one.</summary>
    private static Dictionary<object, object> RentMap()
    {
        Dictionary<object, object> map = _mapOfThread ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _mapOfThread = null;
        return map;
    }

    private static void ReturnMap(Dictionary<object, object> map)
    {
        map.Clear();
        _mapOfThread = map;
    }

    /// <summary>Every mapped component's content members onto its copy, references into the tree remapped.</summary>
    private static void CopyAllMembers(Dictionary<object, object> map)
    {
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Key is Component src)
            {
                CopyMembers(src, pair.Value, map);
            }
        }
    }

    /// <summary>An object's own settings onto its copy (tag, layer, active, parent, local pose), both mapped.</summary>
    private static void TakeOver(GameObject src, GameObject dst, Transform? parent, Dictionary<object, object> map)
    {
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSilently(src.ActiveSelf);
        if (parent != null)
        {
            dst.Transform.SetParent(parent, false);
        }

        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, null);
        TakeOver(src, dst, parent, map);
        foreach (Component c in src.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AddComponent(clone);
            map[c] = clone;
        }

        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            CloneTree(src.Transform.GetChild(i).GameObject, dst.Transform, map);
        }

        return dst;
    }

    private static void CopyMembers(object src, object dst, Dictionary<object, object> map)
    {
        foreach (ContentMember m in ContentMember.Of(src.GetType()))
        {
            if (m.IsValue)
            {
                m.CopyValue(src, dst);
            }
            else
            {
                m.SetValue(dst, Remap(m.GetValue(src), map));
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Array array:
            {
                Type element = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Remap(array.GetValue(i), map), i);
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                {
                    copy.Add(Remap(item, map));
                }

                return copy;
            }
        }

        Type type = value.GetType();
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            object copy = Activator.CreateInstance(type)!;
            CopyMembers(value, copy, map);
            return copy;
        }

        return value;
    }
}

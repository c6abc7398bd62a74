/*
 * Finds a behaviour type's overridden hooks by reflection on first request and caches them as a
 * bit mask per type. GameObject.AttachReset stores that mask on the behaviour, and contact
 * delivery tests its bits before invoking a hook.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Bumblefest.Engine.Core;

/// <summary>Which hooks a behaviour type overrides; found once per type so phases never reflect.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnCollisionEnter = 1 << 6,
    OnTriggerEnter = 1 << 7,
    OnDisable = 1 << 8,
    OnDestroy = 1 << 9,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> _masks = new();

    public static HookMask Of(Type type) => _masks.GetOrAdd(type, Find);

    private static HookMask Find(Type type)
    {
        HookMask mask = HookMask.None;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (HookMask hook in Enum.GetValues<HookMask>())
        {
            if (hook == HookMask.None)
            {
                continue;
            }

            // The flag's name doubles as the method name, so each flag must be spelled exactly
            // like its virtual method on Behaviour.
            string name = hook.ToString();
            foreach (MethodInfo m in type.GetMethods(Flags))
            {
                // The base definition must be Behaviour's, so a same-named method that hides the
                // hook or has other parameters does not count.
                if (m.Name == name && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    mask |= hook;
                    break;
                }
            }
        }

        return mask;
    }
}

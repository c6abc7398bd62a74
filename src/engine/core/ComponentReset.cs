using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Bumblefest.Engine.Core;

/// <summary>
/// Turns a used component back into a new one in place: every field of every class in its hierarchy is zeroed,
/// then its parameterless constructor runs again on it. That is exactly what <c>new</c> does (fresh memory is
/// zeroed, then the constructor runs), so field initialisers, private state and numbers drawn at construction
/// (a collider's id) come out as a new component's would, without the type having to list its fields.
/// </summary>
internal static class ComponentReset
{
    private static readonly ConcurrentDictionary<Type, Action<Component>> _resetOfType = new();

    /// <summary>Resets <paramref name="component"/> as if it had just been constructed (it is detached afterwards).</summary>
    public static void Run(Component component) => _resetOfType.GetOrAdd(component.GetType(), Build)(component);

    private static Action<Component> Build(Type type)
    {
        ConstructorInfo ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} has no parameterless constructor.");
        var method = new DynamicMethod($"Reset{type.Name}", typeof(void), [typeof(Component)], type, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        LocalBuilder self = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, self);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, self);
                il.Emit(OpCodes.Ldflda, f);
                il.Emit(OpCodes.Initobj, f.FieldType);
            }
        }

        il.Emit(OpCodes.Ldloc, self);
        il.Emit(OpCodes.Call, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component>>();
    }
}

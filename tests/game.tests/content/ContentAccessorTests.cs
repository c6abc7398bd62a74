using System.Numerics;
using System.Reflection;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Tests.Content;

/// <summary>
/// The build's generated content accessors reach the same members as reflection, in the same order, and read,
/// set and copy each one as reflection does: a member the generator got wrong would load or copy silently wrong.
/// </summary>
public sealed class ContentAccessorTests
{
    public static TheoryData<string> Assemblies => new() { "Bumblefest.Engine", "Bumblefest.Game" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_content_type_has_generated_code_for_exactly_the_members_reflection_lists(string assembly)
    {
        var wrong = new List<string>();
        foreach (Type type in ContentTypesOf(assembly))
        {
            ContentAccessor? accessor = ContentAccessorTable.For(type);
            string[] reflected = ContentMember.Of(type).Select(static m => m.Name).ToArray();
            if (accessor == null)
            {
                wrong.Add($"{type.FullName}: no generated accessor");
            }
            else if (!accessor.Names.SequenceEqual(reflected))
            {
                wrong.Add($"{type.FullName}: generated [{string.Join(", ", accessor.Names)}], reflection [{string.Join(", ", reflected)}]");
            }
        }

        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Generated_code_gets_sets_and_copies_each_member_as_reflection_does(string assembly)
    {
        var wrong = new List<string>();
        int checkedMembers = 0;
        foreach (Type type in ContentTypesOf(assembly))
        {
            if (type.GetConstructor(Type.EmptyTypes) == null)
            {
                continue;
            }

            ContentMember[] members = ContentMember.Of(type);
            for (int i = 0; i < members.Length; i++)
            {
                ContentMember m = members[i];
                MemberInfo info = type.GetMember(m.Name, BindingFlags.Public | BindingFlags.Instance)[0];
                if (SampleOf(m.Type, i) is not { } sample)
                {
                    continue;
                }

                // Setters may clamp or round: what counts is that generated code lands where reflection does.
                object byReflection = Make(type);
                object set = Make(type);
                object copied = Make(type);
                Write(info, byReflection, sample);
                object? expected = Read(info, byReflection);
                m.SetValue(set, sample);
                if (!Equals(Read(info, set), expected))
                {
                    wrong.Add($"{type.Name}.{m.Name}: set {sample}, reads {Read(info, set)}, reflection set {expected}");
                }

                if (!Equals(m.GetValue(byReflection), expected))
                {
                    wrong.Add($"{type.Name}.{m.Name}: reads {m.GetValue(byReflection)}, reflection reads {expected}");
                }

                if (m.IsValue)
                {
                    m.CopyValue(byReflection, copied);
                    if (!Equals(Read(info, copied), expected))
                    {
                        wrong.Add($"{type.Name}.{m.Name}: copied {Read(info, copied)}, expected {expected}");
                    }
                }

                checkedMembers++;
            }
        }

        Assert.Empty(wrong);

        // The samples cover the member types content uses most; a sweep that found none would prove nothing.
        Assert.True(checkedMembers > 0);
    }

    // Classes the loader and the cloner serve, as the engine's rules pick them.
    private static IEnumerable<Type> ContentTypesOf(string assembly) =>
        Assembly.Load(assembly).GetTypes().Where(static t =>
            t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && !t.IsNestedPrivate && !t.IsNestedFamily &&
            (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t) ||
             t.IsDefined(typeof(SerializableAttribute), false)) &&
            !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false));

    // Components on a detached object, as the cloner makes them: some setters reach their object; no hooks run.
    private static object Make(Type type) =>
        typeof(Component).IsAssignableFrom(type) ? new GameObject("probe", null).AddComponent(type) : Activator.CreateInstance(type)!;

    private static object? Read(MemberInfo info, object target) =>
        info is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)info).GetValue(target);

    private static void Write(MemberInfo info, object target, object value)
    {
        if (info is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)info).SetValue(target, value);
        }
    }

    // A value unlike the member's default and unlike its neighbours', so a member read or written in place of another shows.
    private static object? SampleOf(Type type, int index) => type switch
    {
        _ when type == typeof(float) => 1.5f + index,
        _ when type == typeof(int) => 7 + index,
        _ when type == typeof(double) => 2.25 + index,
        _ when type == typeof(Vector3) => new Vector3(index + 1, -2, 3),
        _ when type == typeof(Vector2) => new Vector2(index + 1, -2),
        _ when type == typeof(string) => $"sample {index}",
        _ => null,
    };
}

using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Bumblefest.Engine.Core;

/// <summary>
/// A member that content sets by name and that a copy carries over: a public instance field that is not
/// read-only, or a public property with a public getter and setter, unless marked <see cref="ContentIgnoreAttribute"/>.
/// </summary>
public sealed class ContentMember
{
    private static readonly ConcurrentDictionary<Type, ContentMember[]> _cache = new();
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    // Generated code for the member when its assembly has it (see ContentAccessor); reflection otherwise.
    private readonly ContentAccessor? _accessor;
    private readonly int _index;
    private Action<object, object>? _copy;

    private ContentMember(MemberInfo member, ContentAccessor? accessor)
    {
        _field = member as FieldInfo;
        _property = member as PropertyInfo;
        Name = member.Name;
        Type = _field?.FieldType ?? _property!.PropertyType;
        _index = accessor?.IndexOf(Name) ?? -1;
        _accessor = _index >= 0 ? accessor : null;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Members of a type in declaration order, base classes first.</summary>
    public static ContentMember[] Of(Type type) => _cache.GetOrAdd(type, Collect);

    /// <summary>The member of a type with exactly this name, or null.</summary>
    public static ContentMember? Find(Type type, string name)
    {
        foreach (ContentMember m in Of(type))
        {
            if (m.Name == name)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>A value type: a copy takes it as it is, with nothing to remap.</summary>
    public bool IsValue => Type.IsValueType;

    /// <summary>
    /// Copies a value-type member from one object to another of the same type through a delegate made once per
    /// member, without the boxing that <see cref="GetValue"/> and <see cref="SetValue"/> cost (cannons copy a ball a shot).
    /// Generated code does it when the member's assembly has it; the delegate is compiled on the first copy otherwise.
    /// </summary>
    public void CopyValue(object source, object target)
    {
        if (_accessor != null)
        {
            _accessor.Copy(source, target, _index);
        }
        else
        {
            (_copy ??= MakeCopy())(source, target);
        }
    }

    private Action<object, object> MakeCopy()
    {
        ParameterExpression source = Expression.Parameter(typeof(object), "source");
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        MemberInfo member = (MemberInfo?)_field ?? _property!;
        Type owner = member.DeclaringType!;
        Expression from = Expression.MakeMemberAccess(Expression.Convert(source, owner), member);
        Expression to = Expression.MakeMemberAccess(Expression.Convert(target, owner), member);
        return Expression.Lambda<Action<object, object>>(Expression.Assign(to, from), source, target).Compile();
    }

    public object? GetValue(object target) =>
        _accessor != null ? _accessor.Get(target, _index) : _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Sets the member; a property setter that throws comes out wrapped in a <see cref="TargetInvocationException"/>, as through reflection.</summary>
    public void SetValue(object target, object? value)
    {
        if (_accessor != null)
        {
            SetThroughAccessor(target, value);
        }
        else if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    private void SetThroughAccessor(object target, object? value)
    {
        if (_field != null)
        {
            _accessor!.Set(target, _index, value);
            return;
        }

        try
        {
            _accessor!.Set(target, _index, value);
        }
        catch (Exception e)
        {
            throw new TargetInvocationException(e);
        }
    }

    private static ContentMember[] Collect(Type type)
    {
        ContentAccessor? accessor = ContentAccessorTable.For(type);
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var members = new List<ContentMember>();
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            // Fields, then properties, each in declaration (metadata) order.
            var declared = new List<MemberInfo>();
            declared.AddRange(t.GetFields(Flags));
            declared.AddRange(t.GetProperties(Flags));
            declared.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (MemberInfo mi in declared)
            {
                if (mi.IsDefined(typeof(ContentIgnoreAttribute), true))
                {
                    continue;
                }

                if (mi is FieldInfo f && !f.IsInitOnly && !f.IsLiteral)
                {
                    members.Add(new ContentMember(f, accessor));
                }
                else if (mi is PropertyInfo p && p.GetIndexParameters().Length == 0 &&
                         p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true)
                {
                    members.Add(new ContentMember(p, accessor));
                }
            }
        }

        return members.ToArray();
    }
}

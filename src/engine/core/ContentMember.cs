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
    private Action<object, object>? _copy;

    private ContentMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private ContentMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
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
    /// </summary>
    public void CopyValue(object source, object target) => (_copy ??= MakeCopy())(source, target);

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

    public object? GetValue(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    private static ContentMember[] Collect(Type type)
    {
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
                    members.Add(new ContentMember(f));
                }
                else if (mi is PropertyInfo p && p.GetIndexParameters().Length == 0 &&
                         p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true)
                {
                    members.Add(new ContentMember(p));
                }
            }
        }

        return members.ToArray();
    }
}

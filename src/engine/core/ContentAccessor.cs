namespace Bumblefest.Engine.Core;

/// <summary>
/// Reads, sets and copies the content members of one type through code compiled with its assembly, so that loading
/// and copying need neither reflection nor a delegate compiled at run time. The build writes one per content type
/// (see <see cref="ContentAccessorTable"/>); members are numbered in the order of <see cref="Names"/>.
/// </summary>
public abstract class ContentAccessor
{
    private readonly string[] _names;

    protected ContentAccessor(string[] names)
    {
        _names = names;
    }

    /// <summary>The member names in the order the member numbers follow.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The number of the member with exactly this name, or -1 when this accessor does not reach it.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    /// <summary>The member's value, boxed when it is a value type.</summary>
    public abstract object? Get(object target, int member);

    /// <summary>Sets the member; null sets a value-type member to its default, as reflection does.</summary>
    public abstract void Set(object target, int member, object? value);

    /// <summary>Copies a value-type member from one object to another of the type, without boxing.</summary>
    public abstract void Copy(object source, object target, int member);
}

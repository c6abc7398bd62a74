using System.Collections.Concurrent;
using System.Reflection;

namespace Bumblefest.Engine.Core;

/// <summary>
/// The generated content accessors of one assembly, found through its <see cref="ContentAccessorTableAttribute"/>.
/// The build writes it for the engine and the game; an assembly without one (a test's) is served by reflection.
/// </summary>
public abstract class ContentAccessorTable
{
    private static readonly ConcurrentDictionary<Assembly, ContentAccessorTable?> _tables = new();

    /// <summary>A new accessor for the type of this full name (as <see cref="Type.FullName"/> spells it), or null.</summary>
    public abstract ContentAccessor? Find(string typeName);

    /// <summary>The generated accessor for a type, or null when its assembly has none for it.</summary>
    internal static ContentAccessor? For(Type type)
    {
        ContentAccessorTable? table = _tables.GetOrAdd(type.Assembly, static a =>
            a.GetCustomAttribute<ContentAccessorTableAttribute>() is { } mark ? (ContentAccessorTable)Activator.CreateInstance(mark.Table)! : null);
        return type.FullName is { } name ? table?.Find(name) : null;
    }
}

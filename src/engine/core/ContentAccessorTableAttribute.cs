namespace Bumblefest.Engine.Core;

/// <summary>Names the assembly's generated <see cref="ContentAccessorTable"/>; the build adds it, nobody writes it by hand.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ContentAccessorTableAttribute : Attribute
{
    public ContentAccessorTableAttribute(Type table)
    {
        Table = table;
    }

    public Type Table { get; }
}

namespace Bumblefest.Engine.Core;

/// <summary>Marks a public field or property that content files never set and copies never carry (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentIgnoreAttribute : Attribute
{
}

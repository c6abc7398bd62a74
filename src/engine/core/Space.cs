namespace Bumblefest.Engine.Core;

/// <summary>Frame of reference of a rotation or translation.</summary>
public enum Space
{
    /// <summary>The transform's own axes.</summary>
    Self,

    /// <summary>The world's axes.</summary>
    World,
}

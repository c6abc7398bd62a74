namespace Bumblefest.Engine.Input;

/// <summary>What a <see cref="BoundInput"/> is.</summary>
public enum BoundInputKind
{
    Key,
    PadButton,
    PadStick,
}

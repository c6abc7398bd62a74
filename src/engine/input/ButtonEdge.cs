namespace Bumblefest.Engine.Input;

/// <summary>Which moment of a button a query asks about.</summary>
public enum ButtonEdge
{
    Held,
    Pressed,
    Released,
}

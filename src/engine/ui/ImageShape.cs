namespace Bumblefest.Engine.UI;

/// <summary>The outline an <see cref="Image"/> without a sprite is filled in.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

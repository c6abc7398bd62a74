using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>A rectangle in screen pixels: (X, Y) is the top-left corner, y grows downward.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>True when the point is inside (edges included).</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.Y >= Y && point.X <= X + Width && point.Y <= Y + Height;
}

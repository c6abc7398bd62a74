using System.Numerics;
using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// A picture to draw on a quad, a billboard or a UI image: a texture and the part of it to show
/// (normalised texture coordinates, (0, 0) top-left). Sprites are assets, shared by reference.
/// </summary>
[ContentAsset]
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
        : this(name, texture, Vector2.Zero, Vector2.One)
    {
    }

    /// <summary>A sprite over the texture region from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    public Sprite(string name, Texture texture, Vector2 uvMin, Vector2 uvMax)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        UvMin = uvMin;
        UvMax = uvMax;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Vector2 UvMin { get; }

    public Vector2 UvMax { get; }

    /// <summary>True for the magenta stand-in given for an unknown name.</summary>
    public bool IsPlaceholder { get; internal set; }

    /// <summary>Width over height of the shown region, in pixels.</summary>
    public float Aspect => (UvMax.X - UvMin.X) * Texture.Width / MathF.Max(1e-6f, (UvMax.Y - UvMin.Y) * Texture.Height);

    public override string ToString() => $"Sprite '{Name}'";
}

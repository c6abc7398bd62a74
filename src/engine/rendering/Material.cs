using System.Numerics;
using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// How a mesh's surface looks: a base colour, an optional texture (multiplied by the colour) and a tint
/// applied on top. Lit by the cel shader unless <see cref="Unlit"/>. Materials are assets shared by
/// reference; changing one changes every renderer that uses it.
/// </summary>
[ContentAsset]
public sealed class Material
{
    public Material(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public Material(string name, Color baseColor, Texture? texture = null)
        : this(name)
    {
        BaseColor = baseColor;
        Texture = texture;
    }

    public string Name { get; }

    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Picture multiplied by <see cref="BaseColor"/>; null draws the plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Texture repeats over the mesh's 0..1 coordinates (ground patterns use more than 1).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Multiplied onto the base colour; lets game code flash or fade a material without losing its colour.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Drawn without lighting or the shadow band (markers, placeholders).</summary>
    public bool Unlit { get; set; }

    /// <summary>True for the magenta stand-in given for an unknown name.</summary>
    public bool IsPlaceholder { get; internal set; }

    /// <summary>The colour the shader multiplies with the texture.</summary>
    public Color FinalColor => BaseColor * Tint;

    public override string ToString() => $"Material '{Name}'";
}

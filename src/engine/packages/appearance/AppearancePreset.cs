using System.Numerics;

namespace Bumblefest.Engine.Packages.Appearance;

/// <summary>A preset of the character-appearance kit: a named set of shader colours (linear RGB).</summary>
[Serializable]
public sealed class AppearancePreset
{
    public string Name { get; set; } = string.Empty;

    public Vector3 Body { get; set; } = Vector3.One;

    public Vector3 Shadow { get; set; } = new(0.6f, 0.6f, 0.7f);

    public Vector3 Outline { get; set; } = Vector3.Zero;
}

using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Process-wide look of the world: the sun's direction, the ambient share and the defaults of the cel
/// shader's global values when no scene set them. Read by the renderer every frame.
/// </summary>
public static class RenderSettings
{
    /// <summary>Name of the global colour of the shadowed side.</summary>
    public const string ShadowColorProperty = "_ShadowCol";

    /// <summary>Name of the global light/shadow threshold on N·L.</summary>
    public const string ShadowClipProperty = "_ShadowClip";

    private static Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <summary>Direction the sunlight travels, in world space (left-handed, y up); normalised on set.</summary>
    public static Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : _lightDirection;
    }

    /// <summary>Shadow-side colour used while no "_ShadowCol" was set: a cool, light blue-violet.</summary>
    public static Color DefaultShadowColor { get; set; } = new(0.62f, 0.64f, 0.86f);

    /// <summary>Threshold used while no "_ShadowClip" was set.</summary>
    public static float DefaultShadowClip { get; set; } = 0.1f;

    /// <summary>Font files tried in order for text; when none loads, the built-in font is used.</summary>
    public static List<string> FontFiles { get; } = new();
}

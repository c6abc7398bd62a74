using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Text in the world, centred on its object: a billboard toward the camera by default, or in the object's
/// local xy plane readable from the −z side. <see cref="FontSize"/> is the line height in world units.
/// </summary>
public sealed class TextMesh : Behaviour, IRegistered
{
    private readonly Utf8Text _text = new();

    public string Text
    {
        get => _text.Value;
        set => _text.Value = value;
    }

    /// <summary>Line height in local units (before the object's scale).</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Faces the camera every frame (default) instead of following the object's rotation.</summary>
    public bool Billboard { get; set; } = true;

    internal Utf8Text Utf8 => _text;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderWorld.Texts.Add(this);

    protected override void OnDisable() => RenderWorld.Texts.Remove(this);
}

using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> in the world: on a quad in the object's local xy plane (seen
/// upright from the −z side, like a face on a body or a picture on a tile) or as a billboard that always
/// faces the camera. <see cref="Size"/> is in world units before the object's scale; sprites are unlit.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IRegistered
{
    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplied with the picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turns toward the camera every frame instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderWorld.Sprites.Add(this);

    protected override void OnDisable() => RenderWorld.Sprites.Remove(this);
}

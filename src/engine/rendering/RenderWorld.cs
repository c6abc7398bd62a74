using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>Everything drawable that is enabled right now; components join in OnEnable and leave in OnDisable.</summary>
internal static class RenderWorld
{
    public static readonly ComponentRegistry<Camera> Cameras = new(ordered: true);
    public static readonly ComponentRegistry<MeshRenderer> Meshes = new();
    public static readonly ComponentRegistry<SpriteRenderer> Sprites = new();
    public static readonly ComponentRegistry<TextMesh> Texts = new();
    public static readonly ComponentRegistry<BlobShadow> Shadows = new();
    public static readonly ComponentRegistry<LineRenderer> Lines = new();
}

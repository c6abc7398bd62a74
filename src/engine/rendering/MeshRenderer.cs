using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Draws a named procedural mesh ("cube", "sphere", "cylinder", "capsule", "plane", "quad", or one a game registers)
/// at its object's transform with a <see cref="Rendering.Material"/>. An unknown mesh name warns once and
/// draws a magenta cube; no material draws plain white.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRegistered
{
    private string _mesh = "cube";
    private MeshData? _resolved;

    /// <summary>Name of the mesh in the <see cref="ArtLibrary"/>.</summary>
    public string Mesh
    {
        get => _mesh;
        set
        {
            if (!string.Equals(_mesh, value, StringComparison.Ordinal))
            {
                _mesh = value ?? string.Empty;
                _resolved = null;
            }
        }
    }

    /// <summary>The surface; set at run time to swap looks (revealed tiles, skins).</summary>
    public Material? Material { get; set; }

    /// <summary>The mesh geometry behind <see cref="Mesh"/>, resolved on first use.</summary>
    public MeshData SharedMesh => _resolved ??= ArtLibrary.GetMesh(_mesh);

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderWorld.Meshes.Add(this);

    protected override void OnDisable() => RenderWorld.Meshes.Remove(this);
}

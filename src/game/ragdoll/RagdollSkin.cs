using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Ragdoll;

/// <summary>Dresses a ragdoll character on creation: every body part drawn in a skin takes skin <see cref="skin"/>, the face its face.</summary>
public sealed class RagdollSkin : Behaviour
{
    private const string SkinPrefix = "skins/";

    public int skin;

    protected override void Awake()
    {
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        Material body = ArtLibrary.GetMaterial(SkinPrefix + skin);
        foreach (MeshRenderer r in renderers)
        {
            if (r.Material?.Name.StartsWith(SkinPrefix, StringComparison.Ordinal) == true)
            {
                r.Material = body;
            }
        }

        var faces = new List<SpriteRenderer>();
        GameObject.GetComponentsInChildren(faces, includeInactive: true);
        foreach (SpriteRenderer face in faces)
        {
            face.Sprite = ArtLibrary.GetSprite("faces/" + skin);
        }
    }
}

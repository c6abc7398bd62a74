using Bumblefest.Engine.Core;
using Bumblefest.Engine.Network;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Online;

/// <summary>Dresses a networked character in the skin of its owner's player number, so every player in the room looks different.</summary>
public sealed class RoomSkin : Behaviour
{
    public SkinsManager? skins;
    public GameObject? skinObj;
    public GameObject? faceObj;

    protected override void Start()
    {
        NetworkIdentity? id = GetComponent<NetworkIdentity>();
        if (skins == null || skins.materials.Count == 0 || id == null)
        {
            return;
        }

        int index = id.OwnerActor % skins.materials.Count;
        if (skinObj?.GetComponent<MeshRenderer>() is { } body)
        {
            body.Material = skins.materials[index];
        }

        if (faceObj?.GetComponent<SpriteRenderer>() is { } face && index < skins.faces.Count)
        {
            face.Sprite = skins.faces[index];
        }
    }
}

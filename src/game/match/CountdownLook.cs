using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Match;

/// <summary>
/// On a bot, whose own set-up waits for play to start: from the first frame it wears a random skin of the
/// catalogue (the one it keeps when play starts) and, in the tag modes, shows its tag marker if it starts with a tag, so the field does not
/// stand there as identical, unmarked copies during the countdown.
/// </summary>
public sealed class CountdownLook : Behaviour
{
    protected override void Start()
    {
        SharedController? contestant = GetComponent<SharedController>();
        GameManager? manager = GameManager.instance.Exists() ? GameManager.instance : null;
        if (contestant == null || manager == null)
        {
            return;
        }

        SkinsManager? skins = manager.allSkins;
        if (skins != null && skins.materials.Count > 0)
        {
            int index = Random.Range(0, skins.materials.Count);
            contestant.CountdownSkin = index;
            MeshRenderer? body = contestant.skinObj?.GetComponent<MeshRenderer>();
            if (body != null)
            {
                body.Material = skins.materials[index];
            }

            SpriteRenderer? face = contestant.faceObj?.GetComponent<SpriteRenderer>();
            if (face != null && index < skins.faces.Count)
            {
                face.Sprite = skins.faces[index];
            }
        }

        bool tagMode = manager.Mode.Tags;
        int marker = contestant.childTagObjOrder;
        if (tagMode && marker >= 0 && marker < Transform.ChildCount)
        {
            Transform.GetChild(marker).GameObject.SetActive(contestant.hasTag);
        }
    }
}

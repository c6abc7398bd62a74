using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// Dresses the character it sits on in a skin: the body material on its own object's mesh renderer, the face
/// sprite on <see cref="faceObj"/>. Before its first frame it shows the stored "PlayerSkin". Its lists hold
/// the same skins, in the same order, as the skin catalogue.
/// </summary>
public sealed class SkinLoader : Behaviour
{
    public const string SkinSetting = "PlayerSkin";

    public List<Sprite?> faces = new();
    public List<Material?> materials = new();
    public GameObject? faceObj;

    /// <summary>The skin shown last (-1 before the first).</summary>
    public int Shown { get; private set; } = -1;

    protected override void Start()
    {
        int stored = PlayerPrefs.GetInt(SkinSetting, 0);
        if (!Holds(stored))
        {
            // A setting written for a larger catalogue (or edited by hand) shows the first skin, not a half-dressed body.
            Debug.LogWarning($"{Name}: the stored {SkinSetting} {stored} is not a skin of this character ({materials.Count} materials, {faces.Count} faces); showing skin 0.");
            stored = 0;
            if (!Holds(stored))
            {
                return;
            }
        }

        ChangeSkin(stored);
    }

    /// <summary>
    /// Dresses the character in skin <paramref name="skinID"/>. An index outside either list throws
    /// <see cref="ArgumentOutOfRangeException"/> before anything changes.
    /// </summary>
    public void ChangeSkin(int skinID)
    {
        if ((uint)skinID >= (uint)materials.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(skinID), skinID, $"{Name}: {materials.Count} skin materials.");
        }

        if ((uint)skinID >= (uint)faces.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(skinID), skinID, $"{Name}: {faces.Count} skin faces.");
        }

        MeshRenderer? body = GetComponent<MeshRenderer>();
        if (body != null)
        {
            body.Material = materials[skinID];
        }

        SpriteRenderer? face = faceObj?.GetComponent<SpriteRenderer>();
        if (face != null)
        {
            face.Sprite = faces[skinID];
        }

        Shown = skinID;
    }

    private bool Holds(int skinID) => (uint)skinID < (uint)materials.Count && (uint)skinID < (uint)faces.Count;
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The menu's display character: dressed before its first frame in the stored "PlayerSkin" from the skin
/// catalogue (the body material on <see cref="body"/>, the face on <see cref="faceObj"/>), then swaying
/// gently from side to side and bobbing, so it looks alive without turning its back on the player.
/// </summary>
public sealed class MenuCharacter : Behaviour
{
    public SkinsManager? skins;
    public MeshRenderer? body;
    public SpriteRenderer? faceObj;

    /// <summary>Yaw the sway swings around, degrees (180 faces a camera looking along +z).</summary>
    public float facing = 180f;

    /// <summary>How far the sway turns each way, degrees.</summary>
    public float swayDegrees = 35f;

    /// <summary>Sway cycles per second.</summary>
    public float swayRate = 0.12f;

    /// <summary>Height of the bob, metres.</summary>
    public float bobHeight = 0.06f;

    private Vector3 _rest;

    /// <summary>The skin index shown (the stored one, or 0 when it is not in the catalogue).</summary>
    public int Shown { get; private set; }

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        int index = PlayerPrefs.GetInt("PlayerSkin", 0);
        if (skins == null || index < 0 || index >= skins.materials.Count)
        {
            index = 0;
        }

        Shown = index;
        if (skins == null || skins.materials.Count == 0)
        {
            return;
        }

        if (body != null)
        {
            body.Material = skins.materials[index];
        }

        if (faceObj != null && index < skins.faces.Count)
        {
            faceObj.Sprite = skins.faces[index];
        }
    }

    protected override void Update()
    {
        float t = Time.GameTime;
        float yaw = facing + (swayDegrees * MathF.Sin(t * swayRate * 2f * MathF.PI));
        Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
        Transform.LocalPosition = _rest + new Vector3(0f, bobHeight * MathF.Abs(MathF.Sin(t * 2.2f)), 0f);
    }
}

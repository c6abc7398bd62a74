using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The menu's display character: sways gently from side to side and bobs, so it looks alive without turning
/// its back on the player. Its look is the <see cref="SkinLoader"/>'s on its body.
/// </summary>
public sealed class MenuCharacter : Behaviour
{
    /// <summary>Yaw the sway swings around, degrees (180 faces a camera looking along +z).</summary>
    public float facing = 180f;

    /// <summary>How far the sway turns each way, degrees.</summary>
    public float swayDegrees = 35f;

    /// <summary>Sway cycles per second.</summary>
    public float swayRate = 0.12f;

    /// <summary>Height of the bob, metres.</summary>
    public float bobHeight = 0.06f;

    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        float t = Time.GameTime;
        float yaw = facing + (swayDegrees * MathF.Sin(t * swayRate * 2f * MathF.PI));
        Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
        Transform.LocalPosition = _rest + new Vector3(0f, bobHeight * MathF.Abs(MathF.Sin(t * 2.2f)), 0f);
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Demos;

/// <summary>
/// The art demo's walking contestant: slides over the ground by the on-screen joystick turned into the
/// follow camera's heading, faces where it goes, and hops when the jump button is pressed.
/// </summary>
public sealed class ArtDemoWalker : Behaviour
{
    public Joystick? joystick;
    public FollowCamera? view;
    public float speed = 4f;
    public float jumpSpeed = 6f;
    public float gravity = 18f;

    private float _up;
    private float _height;

    /// <summary>Starts a hop if standing on the ground.</summary>
    public void Jump()
    {
        if (_height <= 0f)
        {
            _up = jumpSpeed;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Vector2 stick = joystick != null ? joystick.Direction : Vector2.Zero;
        Quaternion heading = view != null ? view.HeadingRotation : Quaternion.Identity;
        Vector3 move = Vector3.Transform(new Vector3(stick.X, 0f, stick.Y), heading);
        Vector3 p = Transform.Position;
        p += move * (speed * dt);
        _up -= gravity * dt;
        _height = MathF.Max(0f, _height + (_up * dt));
        if (_height <= 0f)
        {
            _up = 0f;
        }

        p.Y = 1f + _height + (move.LengthSquared() > 0.01f ? MathF.Abs(MathF.Sin(Time.GameTime * 12f)) * 0.08f : 0f);
        Transform.Position = p;
        if (move.LengthSquared() > 0.01f)
        {
            Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(move), 540f * dt);
        }
    }
}

/*
 * Each frame shifts the object along world X and Z by the joystick's axes times speed and frame
 * time, so its height stays; without a joystick nothing moves.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Contestants;

/// <summary>Slides its object by the joystick, without physics.</summary>
public sealed class Movement : Behaviour
{
    public Joystick? myJoystick;
    public float speed;

    protected override void Update()
    {
        if (myJoystick == null)
        {
            return;
        }

        Transform.Position += new Vector3(myJoystick.Horizontal, 0f, myJoystick.Vertical) * speed * Time.DeltaTime;
    }
}

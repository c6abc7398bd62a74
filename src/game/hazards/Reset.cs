using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Game.Hazards;

/// <summary>A test aid: releasing R puts the object back where it stood before its first frame (velocities stay).</summary>
public sealed class Reset : Behaviour
{
    private Vector3 startPos;
    private Quaternion startRot = Quaternion.Identity;

    protected override void Start()
    {
        startPos = Transform.Position;
        startRot = Transform.Rotation;
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.R))
        {
            Transform.Position = startPos;
            Transform.Rotation = startRot;
        }
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Packages.Cameras;

/// <summary>A turntable view: every frame its object orbits the world origin about world up at 75° per second, turning with the orbit.</summary>
public sealed class CameraMovement : Behaviour
{
    /// <summary>Degrees per second of the orbit.</summary>
    public const float DegreesPerSecond = 75f;

    protected override void Update() => Transform.RotateAround(Vector3.Zero, Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
}

using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Demos;

/// <summary>Turns its object about its own axes every frame (demo scene).</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Turn rate per axis, degrees per second of game time.</summary>
    public Vector3 degreesPerSecond = new(0f, 90f, 0f);

    protected override void Update() => Transform.Rotate(degreesPerSecond * Time.DeltaTime);
}

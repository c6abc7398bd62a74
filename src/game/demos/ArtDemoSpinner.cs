using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Demos;

/// <summary>Turns its object about world up at a steady rate (the demo's hazards).</summary>
public sealed class ArtDemoSpinner : Behaviour
{
    public float degreesPerSecond = 60f;

    protected override void Update() => Transform.Rotate(0f, degreesPerSecond * Time.DeltaTime, 0f, Space.World);
}

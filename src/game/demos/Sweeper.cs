using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Demos;

/// <summary>Turns its object about the vertical axis every frame: a static arm that knocks bodies about.</summary>
public sealed class Sweeper : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;

    protected override void Update() => Transform.Rotate(0f, speed * Time.DeltaTime, 0f, Space.World);
}

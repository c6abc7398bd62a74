using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Effects;

/// <summary>
/// Puts the game back to normal speed when its scene is created, if an earlier scene left it running slow: F1's
/// slow motion outlives its scene, and a scene tuned for normal speed carries one of these beside its
/// <see cref="PhysicsUpdateRate"/>. On creation, not at Start: the first frame's length is scaled before any Start
/// runs. A frozen clock (0: a pause or an ad break) belongs to whoever froze it and stays.
/// </summary>
public sealed class NormalTimeScale : Behaviour
{
    protected override void Awake()
    {
        if (Time.TimeScale > 0f && Time.TimeScale != 1f)
        {
            Time.TimeScale = 1f;
        }
    }
}

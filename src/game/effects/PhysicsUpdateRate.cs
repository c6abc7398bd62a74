using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Effects;

/// <summary>
/// Sets the physics step to 1 / <see cref="updatesPerSecond"/> seconds before the first frame. The step outlives
/// the scene, so every scene that depends on its step carries one of these. A rate of 0 or less has no step and
/// is refused with a warning; the step stays as it was. A step given on the command line wins over the scene's.
/// </summary>
public sealed class PhysicsUpdateRate : Behaviour
{
    /// <summary>Physics steps per second of game time.</summary>
    public int updatesPerSecond = 60;

    protected override void Start()
    {
        if (Time.FixedStepChosenByHost)
        {
            return;
        }

        if (updatesPerSecond <= 0)
        {
            Debug.LogWarning($"Physics update rate on '{Name}' is {updatesPerSecond}; it must be at least 1 step a second. The step stays {Time.FixedDeltaTime} s.");
            return;
        }

        Time.FixedDeltaTime = 1f / updatesPerSecond;
    }
}

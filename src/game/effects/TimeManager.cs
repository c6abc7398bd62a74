using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Game.Effects;

/// <summary>
/// F1 (on press) toggles slow motion: a tenth of the game speed with a tenth of the physics step, so the same
/// number of steps runs per real second; a second press restores both. Only while the game runs: a time scale
/// of 0 belongs to whoever froze it (the pause menu, an ad break), and F1 leaves it alone.
/// Both values outlive the scene.
/// </summary>
public sealed class TimeManager : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F1) || Time.TimeScale <= 0f)
        {
            return;
        }

        if (Time.TimeScale < 1f)
        {
            Time.TimeScale = 1f;
            Time.FixedDeltaTime *= 10f;
        }
        else
        {
            Time.TimeScale = 0.1f;
            Time.FixedDeltaTime *= 0.1f;
        }
    }
}

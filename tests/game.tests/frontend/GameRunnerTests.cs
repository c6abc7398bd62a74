/*
 * Loads each scene of the game's build list in turn and runs it for 30 frames, then presses and
 * releases D in the last one loaded to check the horizontal axis and the key's down and up edges.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Network;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

public sealed class GameRunnerTests
{
    [Fact]
    public void Held_keys_reach_the_named_axes_and_every_build_scene_loads_and_runs()
    {
        using SceneRunner run = SceneRunner.ForGame();

        // The online room scene hosts a server: on a free port here, not the stored one.
        RoomNetworkSystem.For(run.Runtime).Settings = new RoomConnectionSettings { Port = 0 };
        foreach (string scene in run.Runtime.SceneSource!.BuildList)
        {
            run.Load(scene);
            run.Step(30);
            // Checked after the 30 frames, so a scene that switches to another by itself in that
            // time fails too.
            Assert.Equal(scene, SceneManager.GetActiveScene().Name);
        }

        run.Press(KeyCode.D);
        run.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetKeyDown(KeyCode.D));
        run.Release(KeyCode.D);
        run.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetKeyUp(KeyCode.D));
    }
}

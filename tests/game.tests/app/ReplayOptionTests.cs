/*
 * Parses command lines with --replay, without running the host, and checks that the path is kept
 * or the line is refused with a FormatException.
 */
using Bumblefest.App;

namespace Bumblefest.Game.Tests.App;

/// <summary>--replay takes a file and refuses the options whose input or scene it would replace.</summary>
public sealed class ReplayOptionTests
{
    /// <summary>
    /// The replay option comes once before and once after the others, so its place in the line must
    /// not matter.
    /// </summary>
    [Theory]
    [InlineData("--replay", "m.bfreplay", "--headless")]
    [InlineData("--headless", "--frames", "10", "--replay", "m.bfreplay")]
    public void A_replay_file_is_taken_with_the_options_it_leaves_alone(params string[] args)
    {
        Assert.Equal("m.bfreplay", HostOptions.Parse(args).ReplayPath);
    }

    /// <summary>
    /// The first two lines lack the file: one ends after the option, the other has the next option
    /// where the path should stand.
    /// </summary>
    [Theory]
    [InlineData("--replay")]
    [InlineData("--replay", "--headless")]
    [InlineData("--replay", "m.bfreplay", "--scene", "MainMenu_5")]
    [InlineData("--replay", "m.bfreplay", "--input-script", "keys.json")]
    [InlineData("--replay", "m.bfreplay", "--autopilot")]
    [InlineData("--replay", "m.bfreplay", "--room-server")]
    [InlineData("--replay", "m.bfreplay", "--screenshot", "shot.png")]
    public void A_replay_without_a_file_or_with_its_own_input_or_scene_is_refused(params string[] args)
    {
        Assert.Throws<FormatException>(() => HostOptions.Parse(args));
    }
}

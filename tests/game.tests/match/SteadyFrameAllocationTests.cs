using System.Text;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>
/// Steady frames of a match allocate nothing: each mode's real match, the autopilot playing the human, warmed up
/// well past the countdown, then counted with the thread's allocation counter over a stretch of frames (the
/// engine runs on this one thread). A failure names the hooks and systems that allocated. Every mode's budget is
/// nothing; it stays per mode so that a residue that is known and explained can be given one. Each mode is played
/// with the scene's own field (bots 0: nine) and with 32 bots. The cannon modes end sooner, so they warm up for
/// less, and the 32-bot fruit drop least: it ends about 1 200 frames in.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const string MatchScene = "Bumblefest_Quillmor_Map_76";
    private const int CountedFrames = 300;

    [Theory]
    [InlineData(0, 0, 1500, 0)]
    [InlineData(1, 0, 1500, 0)]
    [InlineData(2, 0, 600, 0)]
    [InlineData(3, 0, 1500, 0)]
    [InlineData(4, 0, 600, 0)]
    [InlineData(0, 32, 1500, 0)]
    [InlineData(1, 32, 1500, 0)]
    [InlineData(2, 32, 600, 0)]
    [InlineData(3, 32, 1500, 0)]
    [InlineData(4, 32, 400, 0)]
    public void A_steady_stretch_of_play_allocates_at_most_its_budget(int gameType, int bots, int warmupFrames, int bytesPerFrame)
    {
        using SceneRunner run = SceneRunner.ForGame();
        if (bots > 0)
        {
            run.Runtime.SceneSource = new BotCopies(run.Runtime.SceneSource!, MatchScene, bots);
        }

        run.Runtime.AddSystem(new Autopilot());
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        run.Load(MatchScene);
        GameManager match = GameManager.instance!;
        run.Step(warmupFrames);
        Assert.True(match.GameStarted, "play did not start during the warm-up");

        // The runner's own log listener makes a string of every line; the game's sinks do not.
        // Two stretches, the quieter one counted: a steady cost shows in both, while a one-off (a type's first use
        // on this thread, whichever test ran before) shows in one only.
        run.KeepsLog = false;
        long first = Stretch(run);
        long second = Stretch(run);
        long bytes = Math.Min(first, second);
        bool stillPlaying = GameManager.instance == match;
        string where = bytes > CountedFrames * bytesPerFrame ? Allocators(run) : string.Empty;
        run.KeepsLog = true;

        Assert.True(stillPlaying, "the match ended inside the counted frames");
        Assert.True(bytes <= CountedFrames * bytesPerFrame, $"{bytes} B over {CountedFrames} steady frames (stretches {first} B, {second} B);{where}");
    }

    private static long Stretch(SceneRunner run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(CountedFrames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Another stretch with the profile on, which charges allocations to hooks and systems (its own tables allocate too).</summary>
    private static string Allocators(SceneRunner run)
    {
        var profile = new FrameProfile();
        run.Runtime.Profile = profile;
        run.Step(CountedFrames);
        run.Runtime.CollectProfile();
        run.Runtime.Profile = null;
        var text = new StringBuilder();
        foreach (var (key, b) in profile.HookAllocations)
        {
            text.Append($" {key.Behaviour.Name}.{key.Hook} {b} B;");
        }

        foreach (var (name, b) in profile.SystemAllocations)
        {
            text.Append($" {name} {b} B;");
        }

        return text.ToString();
    }
}

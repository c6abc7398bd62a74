/*
 * Checks where the replay library puts its folder and how it numbers, prunes and lists saved
 * takes. The folder theory passes both paths in and only compares strings. The saving test points
 * the static ReplayLibrary.Folder at a temp folder, records one short take through OneMatchFrame
 * and saves it repeatedly. The constructor clears that folder before a test; Dispose resets the
 * static setting and clears the folder again.
 */
using Bumblefest.Engine.Replay;
using Bumblefest.Game.Replays;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Replays;

/// <summary>The kept replays: numbered in play order, the newest 20 kept, other files in the folder left alone.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// The process id keeps test processes running at the same time out of each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bumblefest-replays-" + Environment.ProcessId);

    public ReplayLibraryTests()
    {
        // Takes left by a run that was cut off would shift the numbers the saving test expects.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("/data", "/home/u", "/data/bumblefest/replays")]
    [InlineData("", "/home/u", "/home/u/.local/share/bumblefest/replays")]
    [InlineData(null, "/home/u", "/home/u/.local/share/bumblefest/replays")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/bumblefest/replays")]
    public void The_folder_follows_the_data_home_when_it_is_absolute(string? dataHome, string home, string expected)
    {
        Assert.Equal(expected, ReplayLibrary.DefaultFolder(dataHome, home));
    }

    [Fact]
    public void Saving_past_twenty_deletes_the_oldest_and_last_is_the_newest()
    {
        ReplayFile take = OneMatchFrame();
        ReplayLibrary.Folder = _folder;
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "mine");
        // Has a take's prefix and extension but no number, so it must be neither counted by List
        // nor pruned.
        File.WriteAllText(Path.Combine(_folder, "match-x.bfreplay"), "not ours");

        var saved = new List<string>();
        for (int i = 0; i < 23; i++)
        {
            saved.Add(ReplayLibrary.Save(take)!);
        }

        IReadOnlyList<string> kept = ReplayLibrary.List();
        Assert.Equal(ReplayLibrary.Keep, kept.Count);
        Assert.Equal(saved[^1], ReplayLibrary.Last);
        Assert.Equal("match-000023.bfreplay", Path.GetFileName(ReplayLibrary.Last));
        // The 23 saves get numbers 1 to 23; skipping indexes 0 to 2 leaves 4 to 23, reversed
        // because List gives the newest first.
        Assert.Equal(saved.GetRange(3, 20).AsEnumerable().Reverse(), kept);
        Assert.True(File.Exists(Path.Combine(_folder, "notes.txt")));
        Assert.True(File.Exists(Path.Combine(_folder, "match-x.bfreplay")));
        Assert.Equal(1, ReplayFile.Read(ReplayLibrary.Last!, MatchReplays.Version).FrameCount);
    }

    public void Dispose()
    {
        ReplayLibrary.Folder = null;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A take of one frame of the match scene.</summary>
    private static ReplayFile OneMatchFrame()
    {
        using var run = SceneRunner.ForGame();
        ReplayRecorder recorder = MatchReplays.CreateRecorder();
        ReplayFile? take = null;
        recorder.TakeFinished += t => take = t;
        run.Runtime.AddSystem(recorder);
        Engine.Input.InputSystem input = run.Runtime.GetSystem<Engine.Input.InputSystem>()!;
        input.Override = new RecordingInputBackend(input.Backend, recorder);
        run.Load("Bumblefest_Quillmor_Map_76");
        run.Step();
        // Finish raises TakeFinished before it returns, which is what fills take for the return
        // below.
        recorder.Finish();
        return take!;
    }
}

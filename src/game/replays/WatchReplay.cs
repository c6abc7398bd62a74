using Bumblefest.Engine.Core;
using Bumblefest.Engine.Replay;

namespace Bumblefest.Game.Replays;

/// <summary>
/// Plays a replay in the running window: what "Watch last match" calls. It reads and checks the file at once and
/// starts playback between frames; when the viewer leaves (Esc) the game goes back to its first scene (the menu).
/// Safe to call from a button's click during a frame.
/// </summary>
public static class WatchReplay
{
    /// <summary>Plays the newest kept replay; false (with one log line) when there is none or it cannot be played.</summary>
    public static bool Last()
    {
        string? path = ReplayLibrary.Last;
        if (path == null)
        {
            Debug.LogWarning("No replay to watch yet: finish a match first.");
            return false;
        }

        return File(path);
    }

    /// <summary>Plays one replay file; false (with its one-line error logged) when it cannot be played.</summary>
    public static bool File(string path, Action? left = null)
    {
        EngineRuntime runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Read(path, MatchReplays.Version);
        }
        catch (ReplayException e)
        {
            Debug.LogError(e.Message);
            return false;
        }

        Play(runtime, replay, path, left);
        return true;
    }

    /// <summary>Plays a replay already read; it starts at the runtime's next turn of the window loop.</summary>
    public static void Play(EngineRuntime runtime, ReplayFile replay, string path, Action? left = null)
    {
        ReplayPlayback playback = runtime.GetSystem<ReplayPlayback>() ?? runtime.AddSystem(MatchReplays.CreatePlayback());
        var driver = new ReplayWindowDriver(playback, replay, path);
        driver.Left += left ?? (() => BackToMenu(runtime));
        runtime.Driver = driver;
    }

    private static void BackToMenu(EngineRuntime runtime)
    {
        IReadOnlyList<string>? build = runtime.SceneSource?.BuildList;
        if (build is { Count: > 0 })
        {
            runtime.RequestScene(build[0]);
        }
    }
}

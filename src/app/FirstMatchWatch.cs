using System.Diagnostics;
using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Game.Match;

namespace Bumblefest.App;

/// <summary>
/// Follows the match the run started in until the game leaves it: the ad break begins after a win, another
/// scene (the menu) loads after a loss. Its line says how fast that whole match played against real time,
/// counted from the start of its scene's load, so a published build's first match can be timed in the
/// player's own program.
/// </summary>
internal sealed class FirstMatchWatch : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly Action<Scene> _onLoaded;
    private readonly long _loadStarted;
    private readonly string _mode;
    private long _endedAt;
    private string? _sceneLoaded;
    private string? _exit;
    private bool _breakOver;

    /// <summary>Starts following the match whose scene began loading at <paramref name="loadStarted"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public FirstMatchWatch(EngineRuntime runtime, GameManager manager, long loadStarted)
    {
        _runtime = runtime;
        _loadStarted = loadStarted;
        _mode = manager.Mode.Name;
        _onLoaded = OnSceneLoaded;
        runtime.SceneLoaded += _onLoaded;
    }

    public bool Ended => _exit != null;

    /// <summary>Frames run since the match scene loaded, up to the one that left it.</summary>
    public int Frames { get; private set; }

    /// <summary>Call after every frame; notes the frame that left the match.</summary>
    public void AfterFrame()
    {
        if (Ended)
        {
            return;
        }

        Frames++;
        if (_sceneLoaded != null)
        {
            End($"scene {_sceneLoaded}");
        }
        else if (AdService.State != AdBreakState.Showing)
        {
            // The service lives for the process: a break still showing from before this match is not its end.
            _breakOver = true;
        }
        else if (_breakOver)
        {
            End("the ad break");
        }
    }

    /// <summary>
    /// One line: the mode, how the match was left, game seconds run, wall seconds from the start of the load
    /// and their ratio; or that it did not end within the run.
    /// </summary>
    public string Line(float frameTime)
    {
        double simulated = Frames * frameTime;
        if (!Ended)
        {
            return string.Create(CultureInfo.InvariantCulture, $"first match: {_mode} did not end in {Frames} frames ({simulated:0.00} s)");
        }

        double wall = Stopwatch.GetElapsedTime(_loadStarted, _endedAt).TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"first match: {_mode}, left for {_exit}, {simulated:0.00} s simulated in {wall:0.000} s wall from the start of its load, {simulated / wall:0.0}x real time");
    }

    public void Dispose() => _runtime.SceneLoaded -= _onLoaded;

    // The load happens inside a frame; that frame still counts, so the end is taken after it.
    private void OnSceneLoaded(Scene scene) => _sceneLoaded ??= scene.Name;

    private void End(string exit)
    {
        _endedAt = Stopwatch.GetTimestamp();
        _exit = exit;
    }
}

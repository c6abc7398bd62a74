using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// What a replay knows beside its frames: who made it, which scene it starts, and the state the scene found when
/// it loaded (generator, clock, screen, the settings the game reads, the keys held), so playback starts the same.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The game's version; playback refuses a replay of another.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>The scene the replay starts (a name of the build list).</summary>
    public string Scene { get; init; } = "";

    /// <summary>The generator as the scene began to load.</summary>
    public RandomState Random { get; init; }

    /// <summary>The clock as the scene began to load.</summary>
    public ClockState Clock { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The settings the game reads, as stored when the scene loaded (absent ones too).</summary>
    public IReadOnlyList<ReplaySetting> Settings { get; init; } = Array.Empty<ReplaySetting>();

    /// <summary>Values of the host's own (an autopilot and its seed) that playback sets up the same way.</summary>
    public IReadOnlyList<ReplaySetting> HostValues { get; init; } = Array.Empty<ReplaySetting>();

    /// <summary>Key numbers held in the frame before the first recorded one (so the first frame's edges repeat).</summary>
    public IReadOnlyList<int> KeysHeld { get; init; } = Array.Empty<int>();

    /// <summary>How the recorded match ended, as the game names it ("won", "lost", "none").</summary>
    public string Result { get; init; } = "none";

    /// <summary>A host value by key, or the fallback.</summary>
    public int HostValue(string key, int fallback)
    {
        foreach (ReplaySetting s in HostValues)
        {
            if (s.Key == key)
            {
                return s.Value;
            }
        }

        return fallback;
    }
}

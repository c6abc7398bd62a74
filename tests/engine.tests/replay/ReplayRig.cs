using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Replay;
using Bumblefest.Engine.Settings;
using Bumblefest.Testing;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.Replay;

/// <summary>
/// Two code scenes ("Lobby" churns the generator, "Arena" holds a <see cref="ReplayMover"/>), bindings for "H" and
/// "Fire", and helpers to record a take of the arena with scripted input and uneven frame times, and to play it.
/// </summary>
internal static class ReplayRig
{
    public const string Version = "test-1";

    public static readonly InputBindings Bindings = InputBindings.Parse("""
        { "axes": [ { "name": "H", "sources": [ { "type": "keys", "positive": ["d"], "negative": ["a"] },
                                               { "type": "padAxis", "pad": 0, "axis": "leftX" } ] } ],
          "buttons": [ { "name": "Fire", "sources": [ { "type": "key", "key": "f" }, { "type": "padButton", "pad": 0, "button": "a" } ] } ] }
        """);

    public static CodeScenes Scenes() => new CodeScenes()
        .Add("Lobby", () => new[] { CodeScenes.Detached("Churner", typeof(ReplayChurner)) })
        .Add("Arena", () => new[] { CodeScenes.Detached("Mover", typeof(ReplayMover)) });

    /// <summary>Input of every kind, from frame <paramref name="from"/> on.</summary>
    public static InputScript Script(int from) => new InputScript()
        .Add(InputEvent.KeyDown(from + 3, KeyCode.D))
        .Add(InputEvent.KeyDown(from + 4, KeyCode.Space))
        .Add(InputEvent.KeyUp(from + 5, KeyCode.Space))
        .Add(InputEvent.KeyUp(from + 20, KeyCode.D))
        .Add(InputEvent.KeyDown(from + 22, KeyCode.F))
        .Add(InputEvent.KeyUp(from + 30, KeyCode.F))
        .Add(InputEvent.MouseMove(from + 8, new(100, 200)))
        .Add(InputEvent.MouseMove(from + 9, new(160, 190)))
        .Add(InputEvent.Wheel(from + 12, 2))
        .Add(InputEvent.NamedAxis(from + 40, "Boost", -0.75f))
        .Add(InputEvent.NamedAxis(from + 60, "Boost", 0f))
        .Add(InputEvent.PadAxisValue(from + 70, 0, PadAxis.LeftX, 0.6f))
        .Add(InputEvent.PadButtonDown(from + 75, 0, PadButton.A))
        .Add(InputEvent.NamedButton(from + 80, "Fire", true))
        .Add(InputEvent.PadConnected(from + 90, 0, false));

    /// <summary>A frame length between 1/144 s and 1/20 s, from a stream of its own.</summary>
    public static float Jitter(System.Random r) => (float)((1.0 / 144) + (r.NextDouble() * ((1.0 / 20) - (1.0 / 144))));

    /// <summary>What the game read in one frame, for comparing a playback with its recording.</summary>
    public static string Probe() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"H {InputApi.GetAxis("H"):R} raw {InputApi.GetAxisRaw("H"):R} space {InputApi.GetKeyDown(KeyCode.Space)} fire {InputApi.GetButtonDown("Fire")}/{InputApi.GetButton("Fire")} " +
        $"mouse {InputApi.MousePosition} {InputApi.MouseDelta} wheel {InputApi.MouseWheel} boost {InputApi.GetAxis("Boost"):R} t {Time.GameTime:R} n {Time.FrameCount} digest {ReplayMover.Digest():x}");

    /// <summary>
    /// Runs the lobby, then records <paramref name="frames"/> frames of the arena with uneven frame times, then
    /// loads the lobby again (which ends the take). Returns the take and what the game read in each arena frame.
    /// </summary>
    public static (ReplayFile Take, List<string> Probes) Record(int frames, int seed = 3)
    {
        using var run = new EngineRunner(seed, scenes: Scenes());
        var jitter = new System.Random(seed);
        PlayerPrefs.SetInt("GameType", 3);
        var recorder = new ReplayRecorder(Version, new[] { "Arena" }, new[] { "GameType", "Absent" }) { Digest = ReplayMover.Digest };
        recorder.HostValues.Add(new ReplaySetting("Pilot", 7));
        ReplayFile? take = null;
        recorder.TakeFinished += t => take = take == null ? t : throw new InvalidOperationException("A second take.");
        run.Runtime.AddSystem(recorder);
        const int LobbyFrames = 37;
        run.Runtime.AddSystem(new InputSystem(new RecordingInputBackend(new ScriptedInputBackend(Script(LobbyFrames)), recorder), Bindings));
        run.Runtime.LoadSceneNow("Lobby");
        for (int i = 0; i < LobbyFrames; i++)
        {
            run.Runtime.Frame(Jitter(jitter));
        }

        run.Runtime.LoadSceneNow("Arena");
        var probes = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            run.Runtime.Frame(Jitter(jitter));
            probes.Add(Probe());
        }

        run.Runtime.LoadSceneNow("Lobby");
        return (take ?? throw new InvalidOperationException("No take was recorded."), probes);
    }

    /// <summary>Plays a take in a fresh runner whose own lobby ran first with other frame times and another seed.</summary>
    public static (ReplayPlayback Playback, List<string> Probes) Play(ReplayFile take)
    {
        using var run = new EngineRunner(seed: 99, scenes: Scenes());
        run.Runtime.AddSystem(new InputSystem(new NullInputBackend(), Bindings));
        ReplayPlayback playback = run.Runtime.AddSystem(new ReplayPlayback { Digest = ReplayMover.Digest });
        run.Runtime.LoadSceneNow("Lobby");
        for (int i = 0; i < 11; i++)
        {
            run.Runtime.Frame(1f / 30f);
        }

        playback.Start(run.Runtime, take, "take");
        var probes = new List<string>();
        while (playback.Step(run.Runtime))
        {
            probes.Add(Probe());
        }

        playback.Stop();
        return (playback, probes);
    }
}

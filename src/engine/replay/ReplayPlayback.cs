using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Plays a replay through the runtime's own frame loop: <see cref="Start"/> swaps in the recorded settings (in
/// memory; the user's file is not touched), feeds the input system from the replay and loads the recorded
/// scene with the generator and clock restored as it woke; each <see cref="Step"/> then runs one recorded frame
/// at its recorded length, and LateFrame compares the game's digest with the recorded one. Added once by the host.
/// </summary>
public sealed class ReplayPlayback : IEngineSystem
{
    private ReplayInputBackend? _backend;
    private SettingsStore? _savedStore;
    private InputSystem? _input;
    private ReplayRecorder? _recorder;
    private bool _restorePending;
    private bool _frameRead;

    /// <summary>After every other system's LateFrame (as the recorder), so the digest sees final poses.</summary>
    public int Order => 10_001;

    /// <summary>The game's digest, the same one the recorder stores.</summary>
    public Func<ulong>? Digest { get; set; }

    /// <summary>How the played scene stands, as the recorder reads it; sampled each played frame into <see cref="LastResult"/>.</summary>
    public Func<string>? Result { get; set; }

    /// <summary>The result after the frame run last ("none" before the first).</summary>
    public string LastResult { get; private set; } = "none";

    /// <summary>Settings a replay may set; a replay naming another is refused (null: any).</summary>
    public IReadOnlyCollection<string>? AllowedSettings { get; set; }

    /// <summary>
    /// Called right after <see cref="Start"/> swaps in the recorded settings and right after <see cref="Stop"/>
    /// gives the user's back, for what the game derives from settings outside a scene (its rebinds).
    /// </summary>
    public Action? SettingsSwapped { get; set; }

    /// <summary>Sets the screen to each recorded size (headless playback, where no window sets it).</summary>
    public bool ApplyScreenSize { get; set; }

    /// <summary>A replay is set up and has frames left or is paused on its last.</summary>
    public bool IsPlaying { get; private set; }

    public ReplayFile? Replay { get; private set; }

    /// <summary>Recorded frames run so far.</summary>
    public int FramesPlayed => _backend?.FramesRead ?? 0;

    /// <summary>Every recorded frame has run.</summary>
    public bool AtEnd => _backend?.Ended ?? true;

    /// <summary>The first frame (0-based) whose digest differed from the recorded one, or -1.</summary>
    public int FirstMismatch { get; private set; } = -1;

    /// <summary>Frames whose digest differed.</summary>
    public int Mismatches { get; private set; }

    /// <summary>The digest after the frame run last.</summary>
    public ulong LastDigest { get; private set; }

    /// <summary>Real length of the next recorded frame, or 0 at the end.</summary>
    public float NextDeltaTime => _backend?.NextDeltaTime ?? 0f;

    /// <summary>
    /// Sets up and loads the replay's scene now (between frames). Throws <see cref="ReplayException"/> when the
    /// scene is not in the build list or a setting is not one the game records, and the runtime's
    /// <see cref="SceneLoadException"/> when the scene does not build; either way nothing is left switched.
    /// </summary>
    public void Start(EngineRuntime runtime, ReplayFile replay, string file)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(replay);
        ReplayHeader h = replay.Header;
        IReadOnlyList<string> build = runtime.SceneSource?.BuildList ?? Array.Empty<string>();
        if (!build.Contains(h.Scene))
        {
            throw new ReplayException($"{file}: the replay starts scene '{h.Scene}', which this game does not have.");
        }

        SettingsStore store = SettingsStore.InMemory();
        foreach (ReplaySetting s in h.Settings)
        {
            if (AllowedSettings != null && !AllowedSettings.Contains(s.Key))
            {
                throw new ReplayException($"{file}: the replay sets '{s.Key}', which is not a setting a match records.");
            }

            if (s.Present)
            {
                store.SetInt(s.Key, s.Value);
            }
        }

        if (IsPlaying)
        {
            Stop();
        }

        _input = runtime.GetSystem<InputSystem>() ?? throw new InvalidOperationException("Replay playback needs the runtime's input system.");
        _recorder = runtime.GetSystem<ReplayRecorder>();
        _savedStore = PlayerPrefs.Store;
        PlayerPrefs.Store = store;
        SettingsSwapped?.Invoke();
        _recorder?.Suspended = true;
        _backend = new ReplayInputBackend(replay);
        _input.Override = _backend;
        Replay = replay;
        FirstMismatch = -1;
        Mismatches = 0;
        LastDigest = 0;
        LastResult = "none";
        _frameRead = false;
        IsPlaying = true;
        _restorePending = true;
        try
        {
            runtime.LoadSceneNow(h.Scene);
        }
        catch
        {
            Stop();
            throw;
        }

        // The keys of the frame before the first recorded one, so the first frame's presses and releases repeat.
        InputState state = Input.Input.State;
        for (int k = 0; k < InputState.KeyCount; k++)
        {
            state.SetKey((KeyCode)k, false);
        }

        foreach (int k in h.KeysHeld)
        {
            state.SetKey((KeyCode)k, true);
        }
    }

    /// <summary>Runs the next recorded frame at its recorded length; false when none is left (or nothing plays).</summary>
    public bool Step(EngineRuntime runtime)
    {
        if (!IsPlaying || _backend == null || !_backend.Advance())
        {
            return false;
        }

        if (ApplyScreenSize && _backend.ScreenWidth > 0)
        {
            Screen.SetSize(_backend.ScreenWidth, _backend.ScreenHeight);
        }

        _frameRead = true;
        runtime.Frame(_backend.DeltaTime);
        return true;
    }

    /// <summary>Ends playback: the user's settings, the devices and the recorder come back. The scene stays as it is.</summary>
    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        _restorePending = false;
        if (_input != null && ReferenceEquals(_input.Override, _backend))
        {
            _input.Override = null;
        }

        if (_savedStore != null)
        {
            PlayerPrefs.Store = _savedStore;
            SettingsSwapped?.Invoke();
        }

        _recorder?.Suspended = false;
        _savedStore = null;
        _input = null;
        _recorder = null;
    }

    void IEngineSystem.SceneUnloaded()
    {
        if (!_restorePending || Replay == null)
        {
            return;
        }

        // Right before the scene wakes, as the recorder took it: the same draws and times from here on.
        _restorePending = false;
        ReplayHeader h = Replay.Header;
        Core.Random.State = h.Random;
        Time.Restore(h.Clock);
        if (ApplyScreenSize)
        {
            Screen.SetSize(h.ScreenWidth, h.ScreenHeight);
        }
    }

    void IEngineSystem.LateFrame()
    {
        if (!_frameRead || _backend == null)
        {
            return;
        }

        _frameRead = false;
        LastResult = Result?.Invoke() ?? "none";
        LastDigest = Digest?.Invoke() ?? 0;
        if (LastDigest != _backend.Digest)
        {
            Mismatches++;
            if (FirstMismatch < 0)
            {
                FirstMismatch = _backend.FramesRead - 1;
            }
        }
    }

    void IEngineSystem.Shutdown() => Stop();
}

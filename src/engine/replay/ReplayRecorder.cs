using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Records a take for each load of a scene it is told to record (a match), until the next scene load or shutdown:
/// the state the scene found (generator, clock, screen, the named settings, keys held), then every frame's real
/// length, the input its backend produced (through a <see cref="RecordingInputBackend"/>) and a digest of the
/// game's state after it. A finished take goes to <see cref="TakeFinished"/>. Frames only append to a reused
/// buffer; a take is copied out once, when it ends.
/// </summary>
public sealed class ReplayRecorder : IEngineSystem
{
    private readonly ReplayBuffer _buffer = new();
    private readonly ReplayFrameWriter _writer = new();
    private readonly HashSet<string> _scenes;
    private readonly string[] _settingKeys;
    private ReplayHeader? _take;
    private ReplayHeader _loading = new();
    private string _result = "none";
    private bool _inputCaptured;

    /// <param name="gameVersion">Stored in each replay; playback refuses another.</param>
    /// <param name="scenes">Names of the scenes whose loads start a take.</param>
    /// <param name="settingKeys">The settings stored with each take (the ones the recorded scene reads).</param>
    public ReplayRecorder(string gameVersion, IEnumerable<string> scenes, IEnumerable<string> settingKeys)
    {
        GameVersion = gameVersion ?? throw new ArgumentNullException(nameof(gameVersion));
        _scenes = new HashSet<string>(scenes, StringComparer.Ordinal);
        _settingKeys = settingKeys.ToArray();
        if (_settingKeys.Length > ReplayLimits.MaxEntries)
        {
            throw new ArgumentException($"At most {ReplayLimits.MaxEntries} settings are recorded.", nameof(settingKeys));
        }
    }

    public string GameVersion { get; }

    /// <summary>After every other system's LateFrame: poses are final when the digest is taken.</summary>
    public int Order => 10_000;

    /// <summary>The game's state after a frame, hashed (contestant positions); read once a frame, in LateFrame.</summary>
    public Func<ulong>? Digest { get; set; }

    /// <summary>How the recorded scene stands ("won", "lost", "none"); read once a frame, the last read is stored.</summary>
    public Func<string>? Result { get; set; }

    /// <summary>Stored in each take as they are (an autopilot and its seed: what playback must set up too).</summary>
    public List<ReplaySetting> HostValues { get; } = new();

    /// <summary>Receives each finished take (the host saves it).</summary>
    public event Action<ReplayFile>? TakeFinished;

    /// <summary>No take starts while set (a replay is playing back); a take running when it is set is dropped.</summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            _suspended = value;
            if (value)
            {
                _take = null;
            }
        }
    }

    private bool _suspended;

    /// <summary>A take is running.</summary>
    public bool Recording => _take != null;

    /// <summary>Frames of the running take so far.</summary>
    public int Frames => _take != null ? _writer.Frames : 0;

    /// <summary>Called by the recording backend right after the devices were polled.</summary>
    public void Capture(InputFrame frame)
    {
        _inputCaptured = false;
        if (_take == null)
        {
            return;
        }

        if (_writer.FrameOpen)
        {
            // A frame that never reached LateFrame (a system threw): close it as it stands, so the take stays whole.
            _writer.EndFrame(Time.RealDeltaTime, Digest?.Invoke() ?? 0, _buffer);
        }

        _writer.BeginFrame(frame, Screen.Width, Screen.Height, _buffer);
        _inputCaptured = true;
    }

    void IEngineSystem.LateFrame()
    {
        if (_take == null || !_inputCaptured)
        {
            return;
        }

        _inputCaptured = false;
        _result = Result?.Invoke() ?? "none";
        if (_writer.Frames >= ReplayLimits.MaxFrames)
        {
            Finish();
            return;
        }

        _writer.EndFrame(Time.RealDeltaTime, Digest?.Invoke() ?? 0, _buffer);
    }

    void IEngineSystem.SceneUnloaded()
    {
        Finish();

        // The state the next scene finds as it wakes: this is what playback restores before the same load.
        var settings = new ReplaySetting[_settingKeys.Length];
        for (int i = 0; i < _settingKeys.Length; i++)
        {
            string key = _settingKeys[i];
            bool present = PlayerPrefs.HasKey(key);
            settings[i] = new ReplaySetting(key, present ? PlayerPrefs.GetInt(key) : 0, present);
        }

        var held = new List<int>();
        for (int k = 0; k < InputState.KeyCount; k++)
        {
            if (Input.Input.State.Key((KeyCode)k))
            {
                held.Add(k);
            }
        }

        _loading = new ReplayHeader
        {
            GameVersion = GameVersion,
            Random = Core.Random.State,
            Clock = Time.Capture(),
            ScreenWidth = Math.Clamp(Screen.Width, 1, ReplayLimits.MaxScreen),
            ScreenHeight = Math.Clamp(Screen.Height, 1, ReplayLimits.MaxScreen),
            Settings = settings,
            HostValues = HostValues.ToArray(),
            KeysHeld = held,
        };
    }

    void IEngineSystem.SceneLoaded()
    {
        string scene = SceneManager.GetActiveScene().Name;
        if (_suspended || !_scenes.Contains(scene))
        {
            return;
        }

        _take = _loading with { Scene = scene };
        _buffer.Clear();
        _writer.Reset();
        _result = "none";
        _inputCaptured = false;
    }

    void IEngineSystem.Shutdown() => Finish();

    /// <summary>Ends the running take now and hands it on; frames not finished are left out.</summary>
    public void Finish()
    {
        ReplayHeader? take = _take;
        _take = null;
        if (take == null)
        {
            return;
        }

        int length = _buffer.Length;
        if (_writer.FrameOpen)
        {
            length = _writer.OpenFrameStart;
            _writer.Abandon();
        }

        var replay = new ReplayFile(take with { Result = _result }, _buffer.Written[..length].ToArray(), _writer.Frames);
        TakeFinished?.Invoke(replay);
    }
}

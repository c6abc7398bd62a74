using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;

namespace Bumblefest.Testing;

/// <summary>
/// A headless engine for one test: build objects in code or load a scene, step frames at a fixed frame
/// time, drive input, read the log. Resets the process-wide clock, generator, input and settings on
/// creation and on dispose (the ad service too). A logged error fails the test on dispose unless <see cref="AllowErrors"/>.
/// It knows no game: a game's runner derives from it and hands over the reset of its own process-wide state.
/// </summary>
public class EngineRunner : IDisposable
{
    private readonly List<LogLine> _log = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _letGo = new();
    private RunnerInputBackend? _device;
    private readonly Action<LogLevel, string> _onLine;
    private readonly Action? _resetState;
    private bool _disposed;
    private bool _keepsLog = true;

    public EngineRunner(int seed = 1, float frameTime = 1f / 60f, ISceneSource? scenes = null)
        : this(seed, frameTime, scenes, resetState: null)
    {
    }

    /// <summary>A runner that also runs <paramref name="resetState"/> first on creation and right after the runtime is disposed.</summary>
    protected EngineRunner(int seed, float frameTime, ISceneSource? scenes, Action? resetState)
    {
        FrameTime = frameTime;
        _resetState = resetState;
        AdService.Reset();
        _resetState?.Invoke();
        Random.InitState(seed);
        Input.State = new InputState();
        PlayerPrefs.Store = SettingsStore.InMemory();
        ResetSoundAndUi();
        Application.ResetQuit();
        _onLine = (level, text) => _log.Add(new LogLine(level, text));
        Debug.LineLogged += _onLine;
        Runtime = new EngineRuntime(scenes);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Feeds input through a device and an input system with these bindings, as a host does: held keys then
    /// feed the named axes and buttons too. Call once, before the first step.
    /// </summary>
    public void UseBindings(InputBindings bindings)
    {
        if (_device != null)
        {
            throw new InvalidOperationException("The runner already has its input device.");
        }

        _device = new RunnerInputBackend();
        Runtime.AddSystem(new InputSystem(_device, bindings));
    }

    /// <summary>Where the pointer is, in window pixels (through the device once <see cref="UseBindings"/> is called).</summary>
    public Vector2 Pointer
    {
        get => _device?.MousePosition ?? Input.State.MousePosition;
        set
        {
            if (_device != null)
            {
                _device.MousePosition = value;
            }
            else
            {
                Input.State.MousePosition = value;
            }
        }
    }

    /// <summary>Real length of every stepped frame, in seconds.</summary>
    public float FrameTime { get; set; }

    /// <summary>Every line logged since the runner was made.</summary>
    public IReadOnlyList<LogLine> Log => _log;

    /// <summary>
    /// Whether the runner keeps the log's lines (default true). Off, it stops listening, so a logged line costs the
    /// game no string made for the runner (an allocation count then sees the game's own); lines logged meanwhile,
    /// errors too, are not kept.
    /// </summary>
    public bool KeepsLog
    {
        get => _keepsLog;
        set
        {
            if (value == _keepsLog || _disposed)
            {
                return;
            }

            _keepsLog = value;
            if (value)
            {
                Debug.LineLogged += _onLine;
            }
            else
            {
                Debug.LineLogged -= _onLine;
            }
        }
    }

    /// <summary>When false (default), an error line fails the test on dispose.</summary>
    public bool AllowErrors { get; set; }

    /// <summary>Runs frames, applying held keys before each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (_device != null)
            {
                Runtime.Frame(FrameTime);
                continue;
            }

            Input.State.BeginFrame();
            foreach (KeyCode k in _letGo)
            {
                Input.State.SetKey(k, false);
            }

            _letGo.Clear();
            foreach (KeyCode k in _held)
            {
                Input.State.SetKey(k, true);
            }

            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least this much real time has been stepped.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Steps until the condition holds; fails with the description after maxFrames frames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string description)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"\"{description}\" timed out after {maxFrames} frames.");
    }

    /// <summary>Loads a scene through the scene source now (errors propagate).</summary>
    public void Load(string sceneName) => Runtime.LoadSceneNow(sceneName);

    /// <summary>Holds a key from the next stepped frame on.</summary>
    public void Press(KeyCode key)
    {
        _held.Add(key);
        _device?.Held.Add(key);
    }

    /// <summary>Lets go of a key from the next stepped frame on.</summary>
    public void Release(KeyCode key)
    {
        _held.Remove(key);
        _letGo.Add(key);
        _device?.Held.Remove(key);
        _device?.LetGo.Add(key);
    }

    /// <summary>
    /// Holds a pad's button from the next stepped frame on; the pad counts as plugged in from then. Needs the
    /// runner's device (<see cref="UseBindings"/>).
    /// </summary>
    public void PressPad(int pad, PadButton button)
    {
        RunnerInputBackend device = _device ?? throw new InvalidOperationException("Pads need the runner's device: call UseBindings first.");
        device.PadPlugged[pad] = true;
        device.PadHeld.Add((pad, button));
    }

    /// <summary>Lets go of a pad's button from the next stepped frame on (the pad stays plugged in).</summary>
    public void ReleasePad(int pad, PadButton button) => _device?.PadHeld.Remove((pad, button));

    /// <summary>A new live object in the running scene.</summary>
    public GameObject Create(string name = "GameObject") => new(name);

    /// <summary>Lines of a level, text only.</summary>
    public List<string> Lines(LogLevel level)
    {
        var lines = new List<string>();
        foreach (LogLine l in _log)
        {
            if (l.Level == level)
            {
                lines.Add(l.Text);
            }
        }

        return lines;
    }

    /// <summary>Whether any line contains the text.</summary>
    public bool Logged(string text)
    {
        foreach (LogLine l in _log)
        {
            if (l.Text.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Disposes the runtime, resets the process-wide state and fails on logged errors unless allowed.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (_disposed || !disposing)
        {
            return;
        }

        _disposed = true;
        Runtime.Dispose();
        AdService.Reset();
        _resetState?.Invoke();
        Time.TimeScale = 1f;
        Debug.LineLogged -= _onLine;
        Input.State = new InputState();
        PlayerPrefs.Store = SettingsStore.InMemory();
        ResetSoundAndUi();
        Application.ResetQuit();
        List<string> errors = Lines(LogLevel.Error);
        if (!AllowErrors && errors.Count > 0)
        {
            throw new InvalidOperationException("Errors were logged:\n" + string.Join('\n', errors));
        }
    }

    /// <summary>
    /// The player's volumes and UI scale are process-wide: every test starts at full volume and scale 1. So is
    /// the menu focus: a runtime without a canvas has no UI pass to clear a focus an earlier test left shown.
    /// </summary>
    private static void ResetSoundAndUi()
    {
        AudioListener.Volume = 1f;
        AudioMixer.Reset();
        Canvas.UiScale = 1f;
        UiFocus.Reset();
    }
}

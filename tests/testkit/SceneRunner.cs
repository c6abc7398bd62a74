using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Game;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;

namespace Bumblefest.Testing;

/// <summary>
/// A headless engine for one test: build objects in code or load a scene, step frames at a fixed frame
/// time, drive input, read the log. Resets the process-wide clock, generator, input and settings on
/// creation and on dispose. A logged error fails the test on dispose unless <see cref="AllowErrors"/>.
/// <see cref="ForGame"/> sets it up as the game host does: the repository's content, the game's art and
/// sounds, physics settings and input bindings (held keys then feed the named axes too).
/// </summary>
public sealed class SceneRunner : IDisposable
{
    private readonly List<LogLine> _log = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _letGo = new();
    private RunnerInputBackend? _device;
    private readonly Action<LogLevel, string> _onLine;
    private bool _disposed;

    public SceneRunner(int seed = 1, float frameTime = 1f / 60f, ISceneSource? scenes = null)
    {
        FrameTime = frameTime;
        ResetGameState();
        Random.InitState(seed);
        Input.State = new InputState();
        PlayerPrefs.Store = SettingsStore.InMemory();
        Application.ResetQuit();
        _onLine = (level, text) => _log.Add(new LogLine(level, text));
        Debug.LineLogged += _onLine;
        Runtime = new EngineRuntime(scenes);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>A runner over the repository's content, set up as the game host sets itself up.</summary>
    public static SceneRunner ForGame(int seed = 1, float frameTime = 1f / 60f)
    {
        string root = ContentPaths.FindRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder.");
        GameModule.Register();
        PhysicsSettings.Load(Path.Combine(root, "physics.json"));
        var runner = new SceneRunner(seed, frameTime, new ContentSceneSource(root));
        runner._device = new RunnerInputBackend();
        runner.Runtime.AddSystem(new InputSystem(runner._device, InputBindings.Load(Path.Combine(root, "input.json"))));
        return runner;
    }

    /// <summary>Where the pointer is, in window pixels (with <see cref="ForGame"/>).</summary>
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

    /// <summary>The game's process-wide singletons and the ad service start every test fresh.</summary>
    private static void ResetGameState()
    {
        AdService.Reset();
        AdsManager.instance = null;
        GameManager.instance = null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Runtime.Dispose();
        ResetGameState();
        Time.TimeScale = 1f;
        Debug.LineLogged -= _onLine;
        Input.State = new InputState();
        PlayerPrefs.Store = SettingsStore.InMemory();
        Application.ResetQuit();
        List<string> errors = Lines(LogLevel.Error);
        if (!AllowErrors && errors.Count > 0)
        {
            throw new InvalidOperationException("Errors were logged:\n" + string.Join('\n', errors));
        }
    }
}

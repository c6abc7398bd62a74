using System.Diagnostics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Cameras;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game;
using Bumblefest.Game.Match;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.App;

/// <summary>Parses the options, sets up the process-wide services and runs the game in a window or headless.</summary>
public static class Host
{
    /// <summary>Exit status of a content error or a bad command line.</summary>
    public const int BadInput = 2;

    public static int Run(string[] args)
    {
        StartupClock.Start();
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Bumblefest: {e.Message}");
            Console.Error.WriteLine(HostOptions.Usage);
            return BadInput;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }

        // What the game tells as it plays belongs in the log file; the console keeps to trouble. A room
        // server's joins and leaves are its work, so it shows them.
        Debug.ConsoleLevel = options.Verbose || options.RoomServer ? LogLevel.Info : LogLevel.Warning;
        try
        {
            Debug.OpenFile(options.LogPath ?? DefaultLogPath());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"No log file: {e.Message}");
        }

        StartupClock.Phase("options and log");

        try
        {
            return options.RoomServer ? RoomServerHost.Run(options) : RunGame(options);
        }
        finally
        {
            Debug.CloseFile();
        }
    }

    private static int RunGame(HostOptions options)
    {
        Random.InitState(options.Seed ?? Environment.TickCount);
        // The sounds, the content type table and the code warm-up go to workers while the host sets up; whatever
        // the first scene asks for before it is ready is waited for.
        GameModule.StartBackgroundWork();
        StartupClock.Phase("game module");
        PlayerPrefs.Store = SettingsStore.Open(options.SettingsPath ?? SettingsStore.DefaultPath());
        StartupSettings.Apply();
        StartupClock.Phase("warm-up start and settings");
        ISceneSource? scenes;
        try
        {
            scenes = SceneSources.Create(options);
        }
        catch (SceneLoadException e)
        {
            Debug.LogError(e.Message);
            return BadInput;
        }

        using var runtime = new EngineRuntime(scenes);
        if (options.FixedStep is float step)
        {
            Time.FixedDeltaTime = step;
            Time.FixedStepChosenByHost = true;
        }

        try
        {
            LoadPhysicsSettings(options);
            AddInputAndAudio(runtime, options);
            runtime.AddSystem(new NavOverlayKey(runtime));
            runtime.AddSystem(new DebugFlycam());
            if (options.Autopilot)
            {
                runtime.AddSystem(new Bumblefest.Game.Contestants.Autopilot(options.Seed ?? 1));
            }
        }
        catch (InvalidDataException e)
        {
            Debug.LogError(e.Message);
            return BadInput;
        }

        StartupClock.Phase("scenes, input and audio");
        if (options.ReplayPath != null)
        {
            return ReplayHost.Play(runtime, options);
        }

        string? first = options.Scene ?? (scenes?.BuildList.Count > 0 ? scenes.BuildList[0] : null);
        if (first == null)
        {
            Debug.LogError("No scene to start: the build list is empty and --scene was not given.");
            return BadInput;
        }

        long loadStarted = Stopwatch.GetTimestamp();
        try
        {
            runtime.LoadSceneNow(first);
            StartupClock.Phase($"scene {first}");
        }
        catch (SceneLoadException e)
        {
            Debug.LogError(e.Message);
            return BadInput;
        }

        FirstMatchWatch? match = null;
        if (options.QuitAfterMatch)
        {
            if (GameManager.instance is not { IsDestroyed: false } manager || manager.Mode == MatchModes.None)
            {
                Debug.LogError($"--quit-after-match: scene {first} started no match (is GameType a mode of the rotation?).");
                return BadInput;
            }

            match = new FirstMatchWatch(runtime, manager, loadStarted);
        }

        using (match)
        {
            return options.Headless ? RunHeadless(runtime, options, match) : RunWindowed(runtime, options);
        }
    }

    /// <summary>The fixed-frame loop without devices; ends with one summary line.</summary>
    private static int RunHeadless(EngineRuntime runtime, HostOptions options, FirstMatchWatch? match)
    {
        const float FrameTime = 1f / 60f;
        int exit = 0;
        runtime.SceneLoadFailed += (_, _) => exit = BadInput;
        int frames = options.Frames ?? int.MaxValue;
        int half = frames == int.MaxValue ? 600 : frames / 2;
        long allocatedAtHalf = 0;
        var wall = Stopwatch.StartNew();
        int done = 0;
        while (done < frames && exit == 0 && !Application.QuitRequested && match?.Ended != true)
        {
            if (done == half)
            {
                allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread();
            }

            runtime.Frame(FrameTime);
            match?.AfterFrame();
            done++;
            if (done == 1)
            {
                StartupClock.FirstFrameDone();
            }
        }

        if (match != null)
        {
            Debug.Report(match.Line(FrameTime));
        }

        wall.Stop();
        long measured = Math.Max(1, done - half);
        long perFrame = done > half ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtHalf) / measured : 0;
        Debug.Report($"headless: {done} frames, {done * FrameTime:0.00} s simulated, {wall.Elapsed.TotalSeconds:0.00} s wall, " +
                  $"{perFrame} bytes allocated per frame over the last {measured} frames");
        return exit;
    }

    internal static int RunWindowed(EngineRuntime runtime, HostOptions options)
    {
        var window = new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
            ScreenshotFrame = options.Frames ?? 1,
            MaxFrames = options.ScreenshotPath == null ? options.Frames ?? 0 : 0,
            FixedFrameTime = options.ScreenshotPath != null ? 1f / 60f : 0f,
            Opened = () => StartupClock.Phase("window"),
            FirstFrameShown = StartupClock.FirstFrameDone,
        };
        StartupSettings.FillWindow(window);
        var notice = new LoadErrorNotice(runtime);
        runtime.AddSystem(notice);
        runtime.SceneLoadFailed += (name, e) =>
        {
            notice.Show(e.Message);
            ReturnToMenu(runtime, name);
        };
        return WindowHost.Run(runtime, window);
    }

    /// <summary>A scene that fails to load in play sends the player back to the first scene of the build list.</summary>
    private static void ReturnToMenu(EngineRuntime runtime, string failed)
    {
        IReadOnlyList<string>? build = runtime.SceneSource?.BuildList;
        if (build is { Count: > 0 } && build[0] != failed)
        {
            runtime.RequestScene(build[0]);
        }
    }

    /// <summary>
    /// Input from the window's devices, or from --input-script, or none headless; sound on the device in a window
    /// run (opened on the first sound), silent headless. Throws on a bad bindings file or script.
    /// </summary>
    private static void AddInputAndAudio(EngineRuntime runtime, HostOptions options)
    {
        string bindingsFile = ContentPaths.FindFile("input.json", options.ContentPath)
            ?? throw new InvalidDataException("content/input.json was not found beside the program or above it.");
        InputBindings bindings = InputBindings.Load(bindingsFile);
        StartupSettings.ApplyBindings(bindings);
        IInputBackend device = ReplayHost.Record(runtime, options, InputSystem.CreateBackend(window: !options.Headless, bindings, options.InputScript));
        runtime.AddSystem(new InputSystem(device, bindings));
        runtime.AddSystem(AudioSystem.Create(window: !options.Headless));
    }

    /// <summary>Layer names and world settings from content/physics.json (built-in defaults, with a warning, when there is none).</summary>
    private static void LoadPhysicsSettings(HostOptions options)
    {
        string? file = ContentPaths.FindFile("physics.json", options.ContentPath);
        if (file == null)
        {
            Debug.LogWarning("content/physics.json was not found: built-in physics settings.");
            return;
        }

        PhysicsSettings.Load(file);
    }

    private static string DefaultLogPath() => Path.Combine(UserFolders.State(), "bumblefest.log");
}

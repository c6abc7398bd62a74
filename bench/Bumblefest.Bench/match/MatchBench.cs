using System.Diagnostics;
using System.Globalization;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Game;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Match;

/// <summary>A headless match per mode: how much faster than real time it runs, and where its frame time goes.</summary>
internal static class MatchBench
{
    [BenchCommand("match", "headless match per mode: real-time factor and phase costs: --frames F (3000) --mode M (all)")]
    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 3000);
        int only = Arg(args, "--mode", -1);
        string root = ContentPaths.FindRoot() ?? throw new InvalidOperationException("content/build.json not found");
        Debug.ConsoleOutput = false;
        GameModule.Register();
        PhysicsSettings.Load(Path.Combine(root, "physics.json"));
        InputBindings bindings = InputBindings.Load(Path.Combine(root, "input.json"));
        for (int mode = 0; mode < 5; mode++)
        {
            if (only >= 0 && mode != only)
            {
                continue;
            }

            Measure(root, bindings, mode, frames);
        }

        return 0;
    }

    private static void Measure(string root, InputBindings bindings, int mode, int frames)
    {
        Random.InitState(1);
        PlayerPrefs.Store = SettingsStore.InMemory();
        PlayerPrefs.SetInt("GameType", mode);
        using var runtime = new EngineRuntime(new ContentSceneSource(root));
        runtime.AddSystem(new InputSystem(new NullInputBackend(), bindings));
        runtime.LoadSceneNow("Bumblefest_Quillmor_Map_76");
        const float FrameTime = 1f / 60f;
        for (int i = 0; i < 300; i++)
        {
            runtime.Frame(FrameTime);
        }

        var profile = new FrameProfile();
        runtime.Profile = profile;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        int done = 0;
        while (done < frames && SceneManager.GetActiveScene().Name == "Bumblefest_Quillmor_Map_76")
        {
            runtime.Frame(FrameTime);
            done++;
        }

        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        runtime.CollectProfile();
        double perFrame = profile.Frames == 0 ? 0 : 1e6 / Stopwatch.Frequency / profile.Frames;
        var parts = new List<string>
        {
            Part("fixed hooks", profile.FixedHooks * perFrame),
            Part("frame hooks", profile.FrameHooks * perFrame),
            Part("end of frame", profile.EndOfFrame * perFrame),
        };
        foreach (var (name, ticks) in profile.Systems.OrderByDescending(p => p.Value))
        {
            parts.Add(Part(name, ticks * perFrame));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mode {mode}: {done} frames, {done * FrameTime / wall:0}x real time, {wall * 1e6 / Math.Max(1, done):0} µs/frame, {(double)bytes / Math.Max(1, done):0.#} B/frame"));
        Console.WriteLine("  " + string.Join(", ", parts));
    }

    private static string Part(string name, double microseconds) => string.Create(CultureInfo.InvariantCulture, $"{name} {microseconds:0} µs");

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Bumblefest.Engine.Core;

namespace Bumblefest.Bench.Match;

/// <summary>
/// How long the game's scene switches take headless, as a match's start and end pay them: the match scene in each
/// mode and the menu, loaded in turn. The first loads include compiling the code they run; the median of the
/// later ones is the steady cost.
/// </summary>
internal static class SceneLoadCommand
{
    [BenchCommand("scene-load", "headless scene switch times: match scene per mode and menu, --runs N (10, at least 1) --warm (compile the code first, as the host does behind its menu)")]
    public static int Run(string[] args)
    {
        int runs = Math.Max(1, MatchArgs.Int(args, "--runs", 10));
        if (MatchArgs.Flag(args, "--warm"))
        {
            // What the host does while its menu shows, here done before the first load and timed.
            long warm = Stopwatch.GetTimestamp();
            int methods = CodeWarmup.Compile(WarmAssemblies());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"code warm-up: {methods} methods in {Stopwatch.GetElapsedTime(warm).TotalMilliseconds:0} ms"));
        }

        using var game = new HeadlessGame(seed: 1, autopilot: false);
        var match = new List<double>();
        var menu = new List<double>();
        double firstMatch = 0;
        double firstMenu = 0;
        for (int r = 0; r <= runs; r++)
        {
            for (int mode = 0; mode < 5; mode++)
            {
                long start = Stopwatch.GetTimestamp();
                game.LoadMatch(mode);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                firstMatch = r == 0 && mode == 0 ? ms : firstMatch;
                if (r > 0)
                {
                    match.Add(ms);
                }

                game.Frame();
            }

            long menuStart = Stopwatch.GetTimestamp();
            game.LoadFirstScene();
            double menuMs = Stopwatch.GetElapsedTime(menuStart).TotalMilliseconds;
            firstMenu = r == 0 ? menuMs : firstMenu;
            if (r > 0)
            {
                menu.Add(menuMs);
            }

            game.Frame();
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match scene: first {firstMatch:0.0} ms, then median {MatchRow.Median(match):0.0} ms (worst {match.Max():0.0}) over {match.Count} loads"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu scene: first {firstMenu:0.0} ms, then median {MatchRow.Median(menu):0.0} ms (worst {menu.Max():0.0}) over {menu.Count} loads"));
        return 0;
    }

    private static Assembly[] WarmAssemblies() =>
        new[] { typeof(EngineRuntime).Assembly, Bumblefest.Engine.Physics.PhysicsWorld.LibraryAssembly, typeof(Bumblefest.Game.GameModule).Assembly };
}

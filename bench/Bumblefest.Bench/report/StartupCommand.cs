using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Bumblefest.Bench.Match;

namespace Bumblefest.Bench.Report;

/// <summary>
/// The start-up rows timed on the game's own program, started fresh each time: each headless run plays its first
/// match to the end (<c>--autopilot --quit-after-match</c>); the host's start-up line in its log gives the first
/// scene's load and the time from the process start to the end of the first frame, and its first-match line the
/// match's real-time factor counted from the start of the load. Times the built program by default, or a
/// published one (<c>--host out/Bumblefest</c>).
/// </summary>
internal static partial class StartupCommand
{
    /// <summary>Five minutes of game time: every mode's autopilot match ends well within it.</summary>
    private const int MatchFrameCap = 18000;

    [BenchCommand("startup", "the start-up and first-match rows on the game's program, each started fresh: --host PATH (a published executable or a .dll; default the Release build of src/app) --runs N per row (5); the windowed row needs DISPLAY")]
    public static int Run(string[] args)
    {
        int runs = MatchArgs.Int(args, "--runs", 5);
        string host = MatchArgs.Text(args, "--host")
            ?? Path.Combine(HeadlessGame.Root, "..", "src", "app", "bin", "Release", "net10.0", "Bumblefest.dll");
        host = Path.GetFullPath(host);
        if (!File.Exists(host))
        {
            Console.Error.WriteLine($"startup: no program at {host} (build src/app in Release, or publish it)");
            return 2;
        }

        Console.WriteLine($"program: {host} ({KindOf(host)}), {runs} runs per row; median (min-max)");
        foreach (ReportRow row in Measure(host, runs, "", Console.WriteLine))
        {
            Console.WriteLine(row.Line());
        }

        return 0;
    }

    /// <summary>
    /// What kind of build the program is, for the rows' labels: a .dll is run by the installed runtime; a published
    /// executable beside a composite image carries the runtime compiled ahead with the game.
    /// </summary>
    public static string KindOf(string host) =>
        host.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "build run by dotnet"
        : File.Exists(Path.Combine(Path.GetDirectoryName(host)!, "Bumblefest.r2r.dll")) ? "published, self-contained composite ReadyToRun"
        : "published, ReadyToRun";

    /// <summary>The start-up rows and the first-match row of the program at <paramref name="host"/>, each the median of fresh runs; each mode's figures go to <paramref name="progress"/>.</summary>
    public static ReportRow[] Measure(string host, int runs, string suffix, Action<string> progress)
    {
        var firstFrame = new double[ReportMeasures.Modes];
        var load = new double[ReportMeasures.Modes];
        var factor = new double[ReportMeasures.Modes];
        for (int m = 0; m < ReportMeasures.Modes; m++)
        {
            var frames = new List<double>();
            var loads = new List<double>();
            var factors = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                StartupLine line = RunHost(host, m, $"--headless --scene {HeadlessGame.MatchScene} --autopilot --quit-after-match --frames {MatchFrameCap} --seed 1");
                frames.Add(line.FirstFrameMs);
                loads.Add(line.SceneMs);
                factors.Add(line.MatchFactor);
            }

            firstFrame[m] = MatchRow.Median(frames);
            load[m] = MatchRow.Median(loads);
            factor[m] = MatchRow.Median(factors);
            progress(string.Create(CultureInfo.InvariantCulture,
                $"{MatchWatch.ModeNameOf(m)}: first match frame {firstFrame[m]:0} ms ({frames.Min():0}-{frames.Max():0}), match scene load {load[m]:0} ms ({loads.Min():0}-{loads.Max():0}), " +
                $"first match {factor[m]:0.0}x real time ({factors.Min():0.0}-{factors.Max():0.0})"));
        }

        double window = double.NaN;
        string windowNote = "no display";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var shown = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                shown.Add(RunHost(host, 0, "--frames 1 --seed 1").FirstFrameMs);
            }

            window = MatchRow.Median(shown);
            windowNote = string.Create(CultureInfo.InvariantCulture, $"median of {runs}, {shown.Min():0}-{shown.Max():0} ms");
        }

        var names = Enumerable.Range(0, ReportMeasures.Modes).Select(MatchWatch.ModeNameOf).ToArray();
        int slowFrame = Array.IndexOf(firstFrame, firstFrame.Max());
        int slowLoad = Array.IndexOf(load, load.Max());
        int slowMatch = Array.IndexOf(factor, factor.Min());
        ReportRow[] rows =
        {
            ReportRow.AtLeast($"first match of a fresh process, worst mode{suffix}", (factor[slowMatch], names[slowMatch]), 100, "x real time"),
            ReportRow.AtMost($"fresh process to first match frame, headless, slowest mode{suffix}", (firstFrame[slowFrame], names[slowFrame]), 250, "ms"),
            ReportRow.AtMost($"fresh process to the menu's first frame in a window{suffix}", (window, windowNote), 500, "ms"),
            ReportRow.AtMost($"first match scene load in a process, slowest mode{suffix}", (load[slowLoad], names[slowLoad]), 150, "ms"),
        };
        return rows;
    }

    /// <summary>Runs the program once with a fresh settings file holding the mode and reads its start-up line (and its first-match line, NaN when it has none).</summary>
    private static StartupLine RunHost(string host, int mode, string arguments)
    {
        string folder = Directory.CreateTempSubdirectory("bumblefest-startup-").FullName;
        try
        {
            string settings = Path.Combine(folder, "settings.json");
            string log = Path.Combine(folder, "run.log");
            File.WriteAllText(settings, string.Create(CultureInfo.InvariantCulture,
                $"{{\"format\":\"bumblefest-settings\",\"version\":1,\"ints\":{{\"GameType\":{mode}}}}}"));
            bool dll = host.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            string all = $"{arguments} --settings \"{settings}\" --log \"{log}\"";
            var info = new ProcessStartInfo(dll ? "dotnet" : host, dll ? $"\"{host}\" {all}" : all)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.Combine(HeadlessGame.Root, ".."),
            };
            info.Environment["DOTNET_gcServer"] = "0";
            using (Process p = Process.Start(info)!)
            {
                Task<string> err = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                err.Wait();
                p.WaitForExit();
                if (p.ExitCode != 0)
                {
                    throw new InvalidOperationException($"{host} {arguments} exited with {p.ExitCode}");
                }
            }

            string text = File.ReadAllText(log);
            System.Text.RegularExpressions.Match total = FirstFrameDone().Match(text);
            System.Text.RegularExpressions.Match scene = SceneLoad().Match(text);
            if (!total.Success || !scene.Success)
            {
                throw new InvalidOperationException($"{host} wrote no start-up line to its log");
            }

            System.Text.RegularExpressions.Match match = MatchFactor().Match(text);
            if (arguments.Contains("--quit-after-match", StringComparison.Ordinal) && !match.Success)
            {
                throw new InvalidOperationException($"{host}'s first match did not end within {MatchFrameCap} frames");
            }

            return new StartupLine(
                double.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture),
                double.Parse(scene.Groups[1].Value, CultureInfo.InvariantCulture),
                match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [GeneratedRegex(@"start-up: .*first frame done ([0-9.]+) ms")]
    private static partial Regex FirstFrameDone();

    [GeneratedRegex(@"start-up: .*, scene [^ ,]+ ([0-9.]+) ms")]
    private static partial Regex SceneLoad();

    [GeneratedRegex(@"first match: .*, ([0-9.]+)x real time")]
    private static partial Regex MatchFactor();

    private readonly record struct StartupLine(double FirstFrameMs, double SceneMs, double MatchFactor);
}

/*
 * Plays a headless autopilot match through the host and checks the exit status and the lines it
 * leaves in the log. Run writes a settings file that picks the game type, starts the host and
 * returns status and log text, which the generated patterns at the end take apart. Console
 * writers, console level and ad service are process-wide, so Dispose restores or resets them after
 * each test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Bumblefest.App;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Ads;

namespace Bumblefest.Game.Tests.App;

/// <summary>A headless run told to quit after its match stops when the game leaves it and says how fast it played.</summary>
public sealed partial class QuitAfterMatchTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second this is 300 simulated seconds. It ends a run that fails to stop by
    /// itself, and the test then sees a frame count that is not below it.
    /// </summary>
    private const int FrameCap = 18000;

    private readonly string _dir = Directory.CreateTempSubdirectory("bumblefest-quit-after-match-").FullName;
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly LogLevel _level = Debug.ConsoleLevel;

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
        Debug.ConsoleLevel = _level;
        // The match is left for an ad break, so the static ad service is reset before another test
        // uses it.
        AdService.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_run_ends_on_the_frame_that_leaves_the_match_and_reports_its_real_time_factor()
    {
        // Fruit drop is the shortest match the autopilot plays to its end.
        (int exit, string log) = Run(gameType: 4);

        Assert.Equal(0, exit);
        // The type needs its full name: inside this namespace, plain Match means the namespace
        // Bumblefest.Game.Match.
        System.Text.RegularExpressions.Match line = FirstMatch().Match(log);
        Assert.True(line.Success, log);
        Assert.Equal("Fruit Drop", line.Groups["mode"].Value);
        double simulated = double.Parse(line.Groups["sim"].Value, CultureInfo.InvariantCulture);
        double wall = double.Parse(line.Groups["wall"].Value, CultureInfo.InvariantCulture);
        double factor = double.Parse(line.Groups["factor"].Value, CultureInfo.InvariantCulture);
        // The three numbers are printed rounded, so the factor gets 1% of play: 90 s simulated in
        // 3 s wall allows 29.7 to 30.3.
        Assert.InRange(factor, simulated / wall * 0.99, simulated / wall * 1.01);

        // The loop stopped with the match, long before the frame cap, and ran exactly the frames it reports.
        System.Text.RegularExpressions.Match summary = Headless().Match(log);
        Assert.True(summary.Success, log);
        int frames = int.Parse(summary.Groups["frames"].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, 2, FrameCap - 1);
        // Equal to two decimals, so 3600 frames must be reported as 60.00 s.
        Assert.Equal(frames / 60.0, simulated, 2);
    }

    [Fact]
    public void A_first_scene_without_a_match_is_refused()
    {
        (int exit, string log) = Run(gameType: 99);

        // The run gets as far as loading the scene, so the refusal is read from the log, not from
        // the usage text.
        Assert.Equal(Host.BadInput, exit);
        Assert.Contains("--quit-after-match: scene Bumblefest_Quillmor_Map_76 started no match", log, StringComparison.Ordinal);
    }

    [Fact]
    public void It_needs_a_headless_run()
    {
        var stderr = new StringWriter();
        Console.SetError(stderr);

        // Without --headless the line is refused, so this test needs no settings or log file.
        Assert.Equal(Host.BadInput, Host.Run(["--quit-after-match", "--frames", "1"]));
        Assert.Contains("--quit-after-match times a headless match", stderr.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Silences both console streams and leaves them so; Dispose brings the saved writers back. The
    /// host has returned by the time the log is read.
    /// </summary>
    private (int Exit, string Log) Run(int gameType)
    {
        Console.SetOut(new StringWriter());
        Console.SetError(new StringWriter());
        string settings = Path.Combine(_dir, "settings.json");
        // Doubled braces stand for single ones in an interpolated string, so game type 4 ends the
        // text with "ints":{"GameType":4}}.
        File.WriteAllText(settings, string.Create(CultureInfo.InvariantCulture,
            $"{{\"format\":\"bumblefest-settings\",\"version\":1,\"ints\":{{\"GameType\":{gameType}}}}}"));
        string log = Path.Combine(_dir, "run.log");
        string[] args =
        {
            "--headless", "--scene", "Bumblefest_Quillmor_Map_76", "--autopilot", "--quit-after-match",
            "--frames", FrameCap.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--settings", settings, "--log", log,
        };
        int exit = Host.Run(args);
        return (exit, File.ReadAllText(log));
    }

    /// <summary>
    /// The test reads these groups by name. A mode may hold letters and spaces only, as in Fruit
    /// Drop.
    /// </summary>
    [GeneratedRegex(@"first match: (?<mode>[A-Za-z ]+), left for the ad break, (?<sim>[0-9.]+) s simulated in (?<wall>[0-9.]+) s wall from the start of its load, (?<factor>[0-9.]+)x real time")]
    private static partial Regex FirstMatch();

    [GeneratedRegex(@"headless: (?<frames>[0-9]+) frames")]
    private static partial Regex Headless();
}

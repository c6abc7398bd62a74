/*
 * Runs the host twice in one process and checks the start-up line in each run's log.
 * RunAndReadStartupLines does a short headless run and returns the matching log lines; the
 * generated patterns then check the phases and pull out two times. The console writer and level
 * are process-wide, so they are saved at construction and restored in Dispose.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Bumblefest.App;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Tests.App;

/// <summary>The host logs its start-up phases once per run, in the line the start-up bench reads.</summary>
public sealed partial class StartupLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumblefest-startup-").FullName;
    private readonly TextWriter _out = Console.Out;
    private readonly LogLevel _level = Debug.ConsoleLevel;

    public void Dispose()
    {
        Console.SetOut(_out);
        Debug.ConsoleLevel = _level;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_headless_run_logs_one_start_up_line_with_its_first_scene_and_the_time_to_its_first_frame()
    {
        string[] first = RunAndReadStartupLines("first.log");
        // The second run has its own log, so a line written only once per process would leave this
        // one empty and fail Assert.Single.
        string[] second = RunAndReadStartupLines("second.log");

        foreach (string[] lines in new[] { first, second })
        {
            string line = Assert.Single(lines);
            var scene = SceneLoad().Match(line);
            var total = FirstFrameDone().Match(line);
            Assert.True(scene.Success, line);
            Assert.True(total.Success, line);
            double sceneMs = double.Parse(scene.Groups[1].Value, CultureInfo.InvariantCulture);
            double totalMs = double.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture);
            // The total counts from the start of the process, so the scene's load is part of it
            // and can't be longer.
            Assert.InRange(sceneMs, 0.0, totalMs);

            // Every phase in order, each with its length.
            Assert.Matches(Phases(), line);
        }
    }

    /// <summary>
    /// Both runs share one settings file, but each needs its own log name, or the lines of the two
    /// could not be told apart.
    /// </summary>
    private string[] RunAndReadStartupLines(string logName)
    {
        Console.SetOut(new StringWriter());
        string log = Path.Combine(_dir, logName);
        string[] args =
        {
            "--headless", "--scene", "Bumblefest_Quillmor_Map_76", "--frames", "5", "--seed", "1",
            "--settings", Path.Combine(_dir, "settings.json"), "--log", log,
        };
        Assert.Equal(0, Host.Run(args));
        return File.ReadAllLines(log).Where(l => l.Contains("start-up: ", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// The literal text between the numbers fixes the order of the phases, and the closing $ lets
    /// nothing follow the total.
    /// </summary>
    [GeneratedRegex(@"start-up: runtime [0-9.]+ ms, options and log [0-9.]+ ms, game module [0-9.]+ ms, warm-up start and settings [0-9.]+ ms, " +
                    @"scenes, input and audio [0-9.]+ ms, scene Bumblefest_Quillmor_Map_76 [0-9.]+ ms, first frame [0-9.]+ ms; first frame done [0-9.]+ ms after the process started$")]
    private static partial Regex Phases();

    /// <summary>
    /// The word "done" matters: the same line also holds "first frame" with the length of that
    /// phase alone.
    /// </summary>
    [GeneratedRegex(@"start-up: .*first frame done ([0-9.]+) ms")]
    private static partial Regex FirstFrameDone();

    /// <summary>
    /// The space after "scene" keeps the pattern off the earlier phase "scenes, input and audio".
    /// The name may hold no space or comma, so the number after it is the scene's time.
    /// </summary>
    [GeneratedRegex(@"start-up: .*, scene [^ ,]+ ([0-9.]+) ms")]
    private static partial Regex SceneLoad();
}

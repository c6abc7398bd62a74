/*
 * Runs the host and the debug log with the console redirected into a string, then compares what
 * reached the console with what reached the log file. The console writers and the console level
 * are process-wide, so field initializers save them before a test body changes them, and Dispose
 * puts them back. Log and settings files live in a temp directory of the instance's own.
 */
using Bumblefest.App;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Tests.App;

/// <summary>The game's own chatter goes to the log file; the console shows trouble and the run's summary unless --verbose.</summary>
public sealed class ConsoleFilterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumblefest-console-").FullName;
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly LogLevel _level = Debug.ConsoleLevel;

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
        Debug.ConsoleLevel = _level;
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_match_keeps_its_plain_lines_in_the_log_file_unless_verbose(bool verbose)
    {
        var console = new StringWriter();
        // One writer takes both streams, so a line counts as shown whichever stream it went to,
        // and the order across the two is kept.
        Console.SetOut(console);
        Console.SetError(console);
        string log = Path.Combine(_dir, "game.log");
        var args = new List<string>
        {
            "--headless", "--scene", "Bumblefest_Quillmor_Map_76", "--frames", "30", "--seed", "1",
            "--settings", Path.Combine(_dir, "settings.json"), "--log", log,
        };
        if (verbose)
        {
            args.Add("--verbose");
        }

        Assert.Equal(0, Host.Run(args.ToArray()));

        string shown = console.ToString();
        string[] kept = File.ReadAllLines(log);
        Assert.Contains(kept, l => l.StartsWith("Contestant set up", StringComparison.Ordinal));
        Assert.Contains("headless: 30 frames", shown, StringComparison.Ordinal);
        // The plain line was found in the log file first, so its absence here means it was
        // filtered, not that it was never logged.
        Assert.Equal(verbose, shown.Contains("Contestant set up", StringComparison.Ordinal));
    }

    [Fact]
    public void The_console_level_passes_warnings_errors_and_reports_and_the_file_takes_everything()
    {
        var console = new StringWriter();
        Console.SetOut(console);
        Console.SetError(console);
        string log = Path.Combine(_dir, "lines.log");
        Debug.OpenFile(log);
        Debug.ConsoleLevel = LogLevel.Warning;
        try
        {
            Debug.Log("plain line");
            Debug.LogWarning("warning line");
            Debug.LogError("error line");
            Debug.Report("report line");
        }
        finally
        {
            // Closed before the file is read, and in a finally, so a failing call can't leave the
            // process-wide log open on a file that Dispose deletes.
            Debug.CloseFile();
        }

        // The report passes although the level is Warning, and carries no prefix.
        Assert.Equal(new[] { "WARNING: warning line", "ERROR: error line", "report line" }, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "plain line", "WARNING: warning line", "ERROR: error line", "report line" }, File.ReadAllLines(log));
    }
}

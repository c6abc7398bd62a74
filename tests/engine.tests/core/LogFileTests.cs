/*
 * Exercises the engine's log file against ordinary files, devices, a named pipe and a folder. The
 * file is static state in Debug, so Dispose closes it after each test. Console errors go to a
 * string writer and log lines to a LogCapture, which lets a test check that logging goes on when
 * the file does not.
 */
using Process = System.Diagnostics.Process;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>The log file: a file that cannot be written never stops the game, and the last run's log is kept.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumblefest-log-").FullName;
    private readonly StringWriter _stderr = new();
    private readonly TextWriter _realStderr = Console.Error;
    private readonly LogCapture _log = new();

    public LogFileTests() => Console.SetError(_stderr);

    public void Dispose()
    {
        // The file is closed first, while errors still go to the test's writer and before its
        // folder is deleted.
        Debug.CloseFile();
        Console.SetError(_realStderr);
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_full_disk_warns_once_on_the_console_and_the_game_goes_on()
    {
        // This device opens normally but fails each write as if the disk were full, so the error
        // comes while logging, not on opening.
        Debug.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++)
        {
            Debug.Log($"line {i}");
            Debug.LogError($"error {i}");
        }

        Assert.False(Debug.FileWriting);
        Assert.Equal(3, _log.Lines(LogLevel.Info).Count);
        // Six lines were logged after opening, yet only one warning may appear.
        Assert.Single(_stderr.ToString().Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.False(File.Exists("/dev/full.1"));
    }

    [Fact]
    public void The_previous_log_is_kept_as_dot_1()
    {
        string path = Path.Combine(_dir, "bumblefest.log");
        Debug.OpenFile(path);
        Debug.Log("first run");
        // Opening the same path again moves the existing file to ".1" and starts an empty one.
        Debug.OpenFile(path);
        Debug.Log("second run");
        Debug.CloseFile();

        Assert.Equal("first run\n", File.ReadAllText(path + ".1"));
        Assert.Equal("second run\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_device_is_written_as_it_is_and_never_moved_aside()
    {
        Debug.OpenFile("/dev/null");
        Debug.Log("gone");
        Assert.True(Debug.FileWriting);
        Assert.False(File.Exists("/dev/null.1"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_path_that_would_block_or_is_no_file_is_refused_at_once(string what)
    {
        string path = Path.Combine(_dir, what);
        if (what == "fifo")
        {
            using Process p = Process.Start("mkfifo", path)!;
            // The pipe exists for certain only once mkfifo has exited.
            p.WaitForExit();
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        // Opening a pipe for writing normally waits for a reader, and there is none here, so a
        // missing refusal would hang the test.
        Assert.Throws<IOException>(() => Debug.OpenFile(path));
        Debug.Log("still logging");
        Assert.Single(_log.Lines(LogLevel.Info));
    }
}

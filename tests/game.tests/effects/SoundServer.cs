using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>
/// A private PulseAudio server with one null sink, started once per test process: what the game plays goes to the
/// sink in real time (a null sink keeps a sound card's pace), and <see cref="Record"/> captures the sink's monitor
/// to a WAV file the way a listener's speakers would get it. Native code of this process is pointed at the server
/// through PULSE_SERVER. <see cref="Problem"/> says why the server could not start (no PulseAudio installed).
/// </summary>
internal static class SoundServer
{
    public const string Sink = "bumblefest_test";

    /// <summary>The sink's sample rate, frames per second.</summary>
    public const int Rate = 44100;

    private static readonly Lazy<string?> _problem = new(Start);
    private static Process? _server;
    private static string _address = string.Empty;
    private static bool _exitHooked;

    /// <summary>Null once the server runs; otherwise why it does not.</summary>
    public static string? Problem => _problem.Value;

    /// <summary>Starts a recording of the sink's monitor into <paramref name="wavPath"/>; <see cref="Stop"/> ends it.</summary>
    public static Process Record(string wavPath)
    {
        // An idle server leaves after a while (so none outlives a killed test process); start it again if so.
        if (_server is { HasExited: true } && Start() is { } problem)
        {
            throw new InvalidOperationException("the sound server stopped and could not be started again: " + problem);
        }

        var start = new ProcessStartInfo("parec", $"-d {Sink}.monitor --rate={Rate} --channels=2 --format=s16le --file-format=wav \"{wavPath}\"")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
        };
        start.Environment["PULSE_SERVER"] = _address;
        return Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
    }

    /// <summary>Ends a recording so that parec finishes its file.</summary>
    public static void Stop(Process recorder)
    {
        if (!recorder.HasExited)
        {
            _ = Kill(recorder.Id, 2);
            if (!recorder.WaitForExit(3000))
            {
                recorder.Kill();
            }
        }

        recorder.Dispose();
    }

    private static string? Start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the sound server runs on Linux only";
        }

        if (!OnPath("pulseaudio") || !OnPath("parec"))
        {
            return "no PulseAudio server or parec on PATH (Debian: pulseaudio pulseaudio-utils)";
        }

        string dir = Path.Combine(Path.GetTempPath(), $"bumblefest-pulse-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string socket = Path.Combine(dir, "native");
        var start = new ProcessStartInfo("pulseaudio",
            "-n --daemonize=no --exit-idle-time=60 --use-pid-file=no --system=false --disable-shm=yes " +
            $"-L \"module-null-sink sink_name={Sink} rate={Rate} channels=2\" " +
            $"-L \"module-native-protocol-unix auth-anonymous=1 socket={socket}\"")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["XDG_RUNTIME_DIR"] = dir;
        start.Environment["HOME"] = dir;
        try
        {
            _server = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "pulseaudio could not be started: " + e.Message;
        }

        if (_server == null)
        {
            return "pulseaudio could not be started";
        }

        _server.ErrorDataReceived += static (_, _) => { };
        _server.OutputDataReceived += static (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();

        // The socket appears once the server listens; a bounded wait, then give up.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && !_server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }

        if (!File.Exists(socket))
        {
            _server.Kill();
            return "pulseaudio started but never listened";
        }

        _address = "unix:" + socket;

        // The native side reads the C environment, not .NET's copy.
        _ = SetEnv("PULSE_SERVER", _address, 1);
        if (!_exitHooked)
        {
            _exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
            {
                if (_server is { HasExited: false })
                {
                    _server.Kill();
                }
            };
        }

        return null;
    }

    private static bool OnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }

        return false;
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bumblefest.Engine.Tests.Audio;

/// <summary>
/// A test that needs a real audio device. Unless a sound server answers, ALSA is pointed at its null device
/// for this process (so nothing reaches speakers); the test is skipped when no device opens even then.
/// The probe opens and closes the device once per process.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> _problem = new(Probe);

    public AudioDeviceFactAttribute()
    {
        if (_problem.Value is { } why)
        {
            Skip = why;
        }
    }

    /// <summary>Null when a device opened; otherwise why not.</summary>
    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the audio device test runs on Linux only";
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            return "no ALSA library (libasound.so.2)";
        }

        NativeLibrary.Free(alsa);
        string config = Path.Combine(Path.GetTempPath(), $"bumblefest-asound-null-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");

        // .NET keeps its own copy of the environment; the native side reads the C one.
        _ = SetEnv("ALSA_CONFIG_PATH", config, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }

        return ready ? null : "no audio device opened, even on ALSA's null device";
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);
}

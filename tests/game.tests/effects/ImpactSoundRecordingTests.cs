using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Testing;
using Raylib_cs;
using Xunit.Abstractions;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>
/// The ball yard played in real time through a sound server's null sink: the final mix is listened to on the
/// audio thread (energy per 5 ms window, counted in the device's own frames) and the sink's monitor is recorded
/// to a file. The music must be heard, and a hard ball landing must raise the mix's energy within 50 ms.
/// </summary>
public sealed unsafe class ImpactSoundRecordingTests
{
    private const int Window = SoundServer.Rate / 200;
    private const int MaxWindows = 200 * 30;

    private static readonly double[] _energy = new double[MaxWindows];
    private static long _frames;
    private static double _partial;
    private readonly ITestOutputHelper _output;

    public ImpactSoundRecordingTests(ITestOutputHelper output) => _output = output;

    [SoundServerFact]
    public void A_hard_landing_is_heard_over_the_music_within_50_ms()
    {
        string wav = Path.Combine(Path.GetTempPath(), $"bumblefest-ball-yard-{Environment.ProcessId}.wav");
        Process recorder = SoundServer.Record(wav);
        var device = new RaylibAudioBackend();
        Assert.True(device.Open(), "the sound server runs, but no audio device opened on it");
        Array.Clear(_energy);
        Volatile.Write(ref _frames, 0);
        _partial = 0;
        long landingFrame = -1;
        long startFrames = 0;
        double seconds;
        try
        {
            using var run = SceneRunner.ForGame();
            run.Runtime.AddSystem(new AudioSystem(device));
            run.Load("ball");

            // The first ball drops from higher up, so the music plays alone for two seconds first; the music is
            // turned down so that what is measured is the landing, not a drum beat.
            GameObject.Find("Soccer Ball A")!.Transform.Position = new Vector3(0f, 25f, 1f);
            GameObject.Find("Soccer Ball B")!.Transform.Position = new Vector3(-3f, 40f, 3f);
            GameObject.Find("Music")!.GetComponent<AudioSource>()!.Volume = 0.08f;

            // Detached before the runner shuts the device down with its audio system.
            Raylib.AttachAudioMixedProcessor(&OnMix);
            var clock = Stopwatch.StartNew();
            try
            {
                // A new stream on the server takes a moment to start pulling; the game starts once it does.
                while (Volatile.Read(ref _frames) == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    run.Runtime.GetSystem<AudioSystem>()!.LateFrame();
                    Thread.Sleep(10);
                }

                Assert.True(Volatile.Read(ref _frames) > 0, "the device never pulled a frame");
                clock.Restart();
                startFrames = Volatile.Read(ref _frames);
                int frame = 0;
                while (clock.Elapsed < TimeSpan.FromSeconds(3.2))
                {
                    // Real time: the device plays at its own pace, the game keeps up with it.
                    double ahead = (frame * run.FrameTime) - clock.Elapsed.TotalSeconds;
                    if (ahead > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(ahead));
                    }

                    long before = Volatile.Read(ref _frames);
                    run.Step();
                    frame++;
                    if (landingFrame < 0 && HardImpactStarted())
                    {
                        landingFrame = before;
                    }
                }
            }
            finally
            {
                Raylib.DetachAudioMixedProcessor(&OnMix);
                seconds = clock.Elapsed.TotalSeconds;
            }
        }
        finally
        {
            device.Shutdown();
            SoundServer.Stop(recorder);
        }

        long frames = Volatile.Read(ref _frames);

        // A paced device: the mix advanced at about the sink's rate (an unpaced one runs thousands of times faster).
        Assert.InRange((frames - startFrames) / seconds, SoundServer.Rate * 0.6, SoundServer.Rate * 1.4);
        Assert.True(landingFrame > 0, "no hard landing sounded");

        // The music alone, over the second before the landing: clearly audible.
        int landing = (int)(landingFrame / Window);
        double musicPeak = 0;
        double musicSum = 0;
        int sounding = 0;
        for (int w = landing - 200; w < landing; w++)
        {
            musicPeak = Math.Max(musicPeak, _energy[w]);
            musicSum += _energy[w];
            sounding += _energy[w] > 1e-6 * Window ? 1 : 0;
        }

        double musicRms = Math.Sqrt(musicSum / (200.0 * Window * 2));
        Assert.True(musicRms > 0.003, $"music RMS {musicRms:0.0000} over the second before the landing");
        Assert.True(sounding >= 180, $"the music sounded in {sounding} of 200 windows before the landing");

        // The landing: a window well above anything the music did, within 50 ms.
        int onset = -1;
        for (int w = landing; w < landing + 40 && w < MaxWindows; w++)
        {
            if (_energy[w] > 4 * musicPeak)
            {
                onset = w;
                break;
            }
        }

        Assert.True(onset >= 0, $"no rise over the music's peak window ({musicPeak:0.000}) within 200 ms of the landing");
        double delayMs = ((onset + 1) * (double)Window - landingFrame) * 1000.0 / SoundServer.Rate;
        _output.WriteLine($"device {(frames - startFrames) / seconds:0} frames/s; music RMS {musicRms:0.0000}, loudest music window {musicPeak:0.000}; " +
            $"landing at frame {landingFrame}, energy {_energy[onset]:0.000} ({_energy[onset] / musicPeak:0}x) reached by {delayMs:0} ms after it");
        Assert.True(delayMs <= 50, $"the impact's energy rose {delayMs:0} ms after the landing");

        // And it reached the output: the recording of the sink holds the music and the landing.
        (double recordedRms, double recordedPeak, double recordedSeconds) = ReadRecording(wav);
        File.Delete(wav);
        _output.WriteLine($"recording: {recordedSeconds:0.00} s, RMS {recordedRms:0.0000}, peak {recordedPeak:0.000}");
        Assert.True(recordedSeconds > 2, $"the recording holds {recordedSeconds:0.00} s");
        Assert.True(recordedRms > 0.003, $"recording RMS {recordedRms:0.0000}");
        Assert.True(recordedPeak > 0.1, $"recording peak {recordedPeak:0.000}");
    }

    private static bool HardImpactStarted()
    {
        foreach (GameObject o in EngineRuntime.Current!.Objects)
        {
            if (!o.IsDestroyed && o.Name == "OneShotAudio" && o.GetComponent<AudioSource>()?.Clip?.Name == "sfx/impact_hard")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>RMS, peak and length of a 16-bit stereo WAV; the data runs to the end of the file whatever its header says.</summary>
    private static (double Rms, double Peak, double Seconds) ReadRecording(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int data = 12;
        while (data + 8 <= bytes.Length && !(bytes[data] == 'd' && bytes[data + 1] == 'a' && bytes[data + 2] == 't' && bytes[data + 3] == 'a'))
        {
            data += 8 + BitConverter.ToInt32(bytes, data + 4);
        }

        data += 8;
        int samples = Math.Max(0, (bytes.Length - data) / 2);
        double sum = 0;
        double peak = 0;
        for (int i = 0; i < samples; i++)
        {
            double s = BitConverter.ToInt16(bytes, data + (2 * i)) / 32768.0;
            sum += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }

        return (samples == 0 ? 0 : Math.Sqrt(sum / samples), peak, samples / 2.0 / SoundServer.Rate);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMix(void* buffer, uint count)
    {
        // Audio thread: sums of squares per window of device frames, both channels.
        float* f = (float*)buffer;
        long frames = _frames;
        for (uint i = 0; i < count; i++)
        {
            float l = f[2 * i];
            float r = f[(2 * i) + 1];
            _partial += (l * l) + (r * r);
            frames++;
            if (frames % Window == 0)
            {
                long w = (frames / Window) - 1;
                if (w < MaxWindows)
                {
                    _energy[w] = _partial;
                }

                _partial = 0;
            }
        }

        Volatile.Write(ref _frames, frames);
    }
}

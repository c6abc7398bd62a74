using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Tests.Effects;
using Bumblefest.Testing;
using Raylib_cs;
using Xunit.Abstractions;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// The music volume as heard: a music tone and an effects tone play in real time through the sound server's null
/// sink while the setting goes from 100 to 0, and the sink's recording is taken apart by frequency. At 0 the
/// music's tone is gone from the output and the effects' tone sounds as loud as before.
/// </summary>
public sealed unsafe class SettingsVolumeRecordingTests
{
    private const float MusicHz = 340f;
    private const float EffectsHz = 880f;
    private const int Window = SoundServer.Rate / 20;
    private static long _pulled;
    private readonly ITestOutputHelper _output;

    public SettingsVolumeRecordingTests(ITestOutputHelper output) => _output = output;

    [SoundServerFact]
    public void Music_at_0_is_silent_on_the_output_while_the_effects_still_sound()
    {
        string wav = Path.Combine(Path.GetTempPath(), $"bumblefest-music-volume-{Environment.ProcessId}.wav");
        Process recorder = SoundServer.Record(wav);

        // The recorder takes a moment to attach to the sink; the game starts once the file grows.
        var wait = Stopwatch.StartNew();
        while ((!File.Exists(wav) || new FileInfo(wav).Length < 44 + (SoundServer.Rate / 5 * 4)) && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }

        var device = new RaylibAudioBackend();
        try
        {
            Assert.True(device.Open(), "the sound server runs, but no audio device opened on it");
            using var run = SceneRunner.ForGame();
            run.Runtime.AddSystem(new AudioSystem(device));
            Tone("Music", MusicHz, AudioBus.Music);
            Tone("Jingle", EffectsHz, AudioBus.Effects);

            // A new stream on the server takes a moment to start pulling; the game's clock starts once it does.
            Volatile.Write(ref _pulled, 0);
            Raylib.AttachAudioMixedProcessor(&OnMix);
            try
            {
                var starting = Stopwatch.StartNew();
                while (Volatile.Read(ref _pulled) == 0 && starting.Elapsed < TimeSpan.FromSeconds(10))
                {
                    run.Runtime.GetSystem<AudioSystem>()!.LateFrame();
                    Thread.Sleep(10);
                }
            }
            finally
            {
                Raylib.DetachAudioMixedProcessor(&OnMix);
            }

            Assert.True(Volatile.Read(ref _pulled) > 0, "the device never pulled a frame");
            var clock = Stopwatch.StartNew();
            int frame = 0;
            bool turnedDown = false;
            while (clock.Elapsed < TimeSpan.FromSeconds(3.5))
            {
                if (!turnedDown && clock.Elapsed > TimeSpan.FromSeconds(1.75))
                {
                    GameSettings.Set(SettingId.MusicVolume, 0);
                    turnedDown = true;
                }

                double ahead = (frame * run.FrameTime) - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }

                run.Step();
                frame++;
            }
        }
        finally
        {
            device.Shutdown();
            SoundServer.Stop(recorder);
        }

        float[] mono = ReadMono(wav);
        File.Delete(wav);

        // Where the effects' tone sounds is where the game played; its first part had the music up, its last
        // part down (a margin either side for the device's buffers).
        var effects = new List<double>();
        var music = new List<double>();
        for (int at = 0; at + Window <= mono.Length; at += Window)
        {
            effects.Add(Amplitude(mono, at, EffectsHz));
            music.Add(Amplitude(mono, at, MusicHz));
        }

        int first = effects.FindIndex(a => a > 0.02);
        int last = effects.FindLastIndex(a => a > 0.02);
        Assert.True(first >= 0 && last - first > 50, $"the effects' tone sounded in windows {first}..{last} of {effects.Count}");
        (double musicUp, double effectsUp) = (Mean(music, first + 6, first + 26), Mean(effects, first + 6, first + 26));
        (double musicDown, double effectsDown) = (Mean(music, last - 24, last - 4), Mean(effects, last - 24, last - 4));
        _output.WriteLine($"recorded {mono.Length / (double)SoundServer.Rate:0.00} s; music up: music {musicUp:0.0000}, effects {effectsUp:0.0000}; " +
            $"music at 0: music {musicDown:0.00000}, effects {effectsDown:0.0000}");

        Assert.True(musicUp > 0.05, $"the music's tone at volume 100 measured {musicUp:0.0000}");
        Assert.True(musicDown < musicUp * 0.01, $"the music's tone at volume 0 measured {musicDown:0.00000} (at 100: {musicUp:0.0000})");
        Assert.InRange(effectsDown, effectsUp * 0.8, effectsUp * 1.25);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMix(void* buffer, uint count) => Interlocked.Add(ref _pulled, count);

    private static void Tone(string name, float hz, AudioBus bus)
    {
        var samples = new float[SoundServer.Rate];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / SoundServer.Rate);
        }

        AudioSource source = new GameObject(name).AddComponent<AudioSource>();
        source.Bus = bus;
        source.Loop = true;
        source.Clip = new AudioClip(name, samples, SoundServer.Rate);
        source.Play();
    }

    /// <summary>The amplitude of one frequency over a window (Goertzel).</summary>
    private static double Amplitude(float[] s, int at, float hz)
    {
        double w = 2 * Math.PI * hz / SoundServer.Rate;
        double c = 2 * Math.Cos(w);
        double p1 = 0;
        double p2 = 0;
        for (int i = at; i < at + Window; i++)
        {
            double p = s[i] + (c * p1) - p2;
            p2 = p1;
            p1 = p;
        }

        double power = (p1 * p1) + (p2 * p2) - (c * p1 * p2);
        return 2 * Math.Sqrt(Math.Max(0, power)) / Window;
    }

    private static double Mean(List<double> values, int from, int to) => values.Skip(from).Take(to - from).Average();

    /// <summary>The left and right channels of a 16-bit stereo WAV, averaged; the data runs to the end of the file.</summary>
    private static float[] ReadMono(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int data = 12;
        while (data + 8 <= bytes.Length && !(bytes[data] == 'd' && bytes[data + 1] == 'a' && bytes[data + 2] == 't' && bytes[data + 3] == 'a'))
        {
            data += 8 + BitConverter.ToInt32(bytes, data + 4);
        }

        data += 8;
        int frames = Math.Max(0, (bytes.Length - data) / 4);
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            mono[i] = (BitConverter.ToInt16(bytes, data + (4 * i)) + BitConverter.ToInt16(bytes, data + (4 * i) + 2)) / 65536f;
        }

        return mono;
    }
}

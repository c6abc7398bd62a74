using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Raylib_cs;

namespace Bumblefest.Engine.Tests.Audio;

/// <summary>
/// Plays through raylib's device and listens to the final mix on the audio thread, so a played sound is shown
/// to come out: on the side the source is on, at its volume, and at its pitch.
/// </summary>
public unsafe class AudioDeviceTests
{
    private static readonly object _gate = new();
    private static Capture _capture;

    [AudioDeviceFact]
    public void A_played_sound_comes_out_on_its_side_at_its_volume_and_pitch()
    {
        var device = new RaylibAudioBackend();
        Assert.True(device.Open());
        Raylib.AttachAudioMixedProcessor(&OnMix);
        try
        {
            Capture right = PlayAndCapture(device, new Vector3(1f, 0f, 0f), pitch: 1f);
            Capture left = PlayAndCapture(device, new Vector3(-1f, 0f, 0f), pitch: 2f);

            Assert.True(right.SumRight > 50 * right.SumLeft, $"right: L {right.SumLeft} R {right.SumRight}");
            Assert.True(left.SumLeft > 50 * left.SumRight, $"left: L {left.SumLeft} R {left.SumRight}");

            // A 0.5-amplitude tone panned fully to one side keeps its full level there (RMS 0.354).
            Assert.InRange(Math.Sqrt(right.SumRight / right.Frames), 0.30, 0.40);

            // Twice the pitch: half as many frames, twice as many zero crossings per frame.
            Assert.InRange(left.Frames / (double)right.Frames, 0.45, 0.55);
            double rateRight = right.CrossingsRight / (double)right.Frames;
            double rateLeft = left.CrossingsLeft / (double)left.Frames;
            Assert.InRange(rateLeft / rateRight, 1.9, 2.1);
        }
        finally
        {
            Raylib.DetachAudioMixedProcessor(&OnMix);
            device.Shutdown();
        }
    }

    private static Capture PlayAndCapture(RaylibAudioBackend device, Vector3 at, float pitch)
    {
        using var rt = new EngineRuntime();
        rt.AddSystem(new AudioSystem(device));
        new GameObject("camera").AddComponent<AudioListener>();
        AudioSource s = AudioRig.Source(AudioRig.Tone("tone", 0.5, hz: 440f, amplitude: 0.5f));
        s.Transform.Position = at;
        s.SpatialBlend = 1f;
        s.Pitch = pitch;
        s.DopplerLevel = 0f;
        lock (_gate)
        {
            _capture = default;
        }

        s.Play();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        rt.Frame(1f / 60f);
        while ((s.IsPlaying || device.ActiveVoices > 0) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The device runs on its own thread; give it time, then feed it (and let the clip's end drain).
            Thread.Sleep(5);
            rt.Frame(1f / 60f);
        }

        Assert.Equal(0, device.ActiveVoices);
        Thread.Sleep(50);
        lock (_gate)
        {
            Assert.True(_capture.Frames > 0, "nothing reached the device's mix");
            return _capture;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMix(void* buffer, uint frames)
    {
        float* f = (float*)buffer;
        lock (_gate)
        {
            for (uint i = 0; i < frames; i++)
            {
                float l = f[2 * i];
                float r = f[(2 * i) + 1];
                if (l == 0f && r == 0f)
                {
                    continue;
                }

                _capture.Frames++;
                _capture.SumLeft += l * l;
                _capture.SumRight += r * r;
                if ((l > 0f) != _capture.LeftPositive)
                {
                    _capture.CrossingsLeft++;
                    _capture.LeftPositive = l > 0f;
                }

                if ((r > 0f) != _capture.RightPositive)
                {
                    _capture.CrossingsRight++;
                    _capture.RightPositive = r > 0f;
                }
            }
        }
    }

    private struct Capture
    {
        public long Frames;
        public double SumLeft;
        public double SumRight;
        public long CrossingsLeft;
        public long CrossingsRight;
        public bool LeftPositive;
        public bool RightPositive;
    }
}

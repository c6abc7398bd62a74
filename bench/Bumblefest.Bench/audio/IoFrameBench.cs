/*
 * Measures what a steady frame of the input and audio systems costs in time and in managed bytes.
 * Run first writes the whole input script, then builds a runtime with both systems, a listener and
 * a grid of sources. The local function Frame moves the listener, keeps sources busy, steps the
 * runtime and queries the input. It runs for the warm-up frames first, then for the measured ones
 * with a continuing frame number, so the script and the source rotation carry on without a jump.
 */
using Bumblefest.Engine.Content;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Bench.Audio;

/// <summary>
/// Steady frames of the input and audio systems alone: scripted keys, pads and pointer every few frames, game-like
/// queries, and a field of playing, looping and one-shot sources around a moving listener on the silent backend.
/// Reports managed bytes allocated and time per frame.
/// </summary>
internal static class IoFrameBench
{
    [BenchCommand("io-frame", "input + audio systems: allocated bytes and microseconds per steady frame [frames] [sources]")]
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20000;
        int sourceCount = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 64;
        const int WarmUp = 600;
        // Frame takes f % sourceCount, so a count of zero would divide by zero.
        sourceCount = Math.Max(1, sourceCount);
        Debug.ConsoleOutput = false;

        var script = new InputScript();
        // The script spans warm-up and measurement, and is complete before either starts, so
        // creating events is not part of the measured bytes. Key D goes down at frame 0, up at 10,
        // down at 20; the stick steps through -0.5, -0.25, 0 and 0.25, then repeats.
        for (int f = 0; f < WarmUp + frames; f += 10)
        {
            script.Add(f % 20 == 0 ? InputEvent.KeyDown(f, KeyCode.D) : InputEvent.KeyUp(f, KeyCode.D));
            script.Add(InputEvent.PadAxisValue(f, 0, PadAxis.LeftY, (f % 40) / 40f - 0.5f));
            script.Add(InputEvent.PadButtonDown(f, 1, PadButton.A, f % 30 == 0));
            script.Add(InputEvent.MouseMove(f, new Vector2(f % 640, f % 360)));
        }

        string? file = ContentPaths.FindFile("input.json");
        if (file == null)
        {
            Console.Error.WriteLine("content/input.json not found");
            return 2;
        }

        InputApi.State = new InputState();
        using var rt = new EngineRuntime();
        rt.AddSystem(new InputSystem(new ScriptedInputBackend(script), InputBindings.Load(file)));
        rt.AddSystem(new AudioSystem(new SilentAudioBackend()));
        var listener = new GameObject("camera").AddComponent<AudioListener>();
        var clip = new AudioClip("bench/tone", new float[22050]);
        var sources = new AudioSource[sourceCount];
        for (int i = 0; i < sourceCount; i++)
        {
            AudioSource s = new GameObject("source " + i).AddComponent<AudioSource>();
            s.Clip = clip;
            // Even sources loop; odd ones run out and give the restart in Frame something to do.
            s.Loop = i % 2 == 0;
            s.SpatialBlend = 1f;
            s.RolloffMode = AudioRolloffMode.Linear;
            // Rows of eight, 3 units apart: source 10 stands at x = 6, z = 3.
            s.Transform.Position = new Vector3(i % 8 * 3f, 0f, i / 8 * 3f);
            s.Play();
            sources[i] = s;
        }

        float sink = 0f;
        void Frame(int f)
        {
            listener.Transform.Position = new Vector3(MathF.Sin(f * 0.01f) * 10f, 1f, 0f);
            // One source is looked at per frame, so with 64 sources a finished one may wait up to
            // 64 frames for its restart.
            AudioSource s = sources[f % sourceCount];
            if (!s.IsPlaying)
            {
                s.Play();
            }

            if (f % 7 == 0)
            {
                sources[(f / 7) % sourceCount].PlayOneShot(clip, 0.5f);
            }

            rt.Frame(1f / 60f);
            // The query results are summed and printed as a checksum, so the reads are used.
            sink += InputApi.GetAxis("Horizontal") + InputApi.GetAxisRaw("L_YAxis_1") + InputApi.GetAxis("Mouse X");
            sink += InputApi.GetButtonDown("A_2") ? 1f : 0f;
            sink += InputApi.GetKeyDown(KeyCode.D) ? 1f : 0f;
            sink += InputApi.GetAxis("Not Bound");
        }

        for (int f = 0; f < WarmUp; f++)
        {
            Frame(f);
        }

        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        clock.Start();
        for (int f = WarmUp; f < WarmUp + frames; f++)
        {
            Frame(f);
        }

        clock.Stop();
        // Taken before the report is formatted, so the strings printed below are not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"io-frame: {frames} frames, {sourceCount} sources (silent backend), scripted input, shipped bindings");
        Console.WriteLine($"  allocated: {bytes} bytes total, {bytes / (double)frames:0.###} bytes/frame; gen0 collections: {GC.CollectionCount(0) - gc0}");
        Console.WriteLine($"  time: {clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.00} us/frame (whole runtime frame, no game objects besides the sources)");
        Console.WriteLine($"  (checksum {sink:0.0})");
        // The input state is static; replacing it leaves no held key or button behind for later
        // code in the process.
        InputApi.State = new InputState();
        return 0;
    }
}

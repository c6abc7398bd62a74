/*
 * Compares the input system's frame cost under the shipped bindings with its cost after many
 * rebinds. Run measures the bindings as loaded, then loads the file a second time, rebinds
 * movement and the three buttons on keyboard and pad, and measures that. Measure plays the same
 * script for both and prints time, bytes and the final axis values. It replaces the static input
 * state first, so the second run does not inherit keys from the first.
 */
using System.Diagnostics;
using System.Globalization;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Bench.Core;

/// <summary>
/// What the input system's frame costs with the shipped bindings as they are and with every party action
/// rebound on the keyboard and on pad 1: time per frame and bytes allocated over the measured frames (keys
/// and a pad stick held, so every source is read).
/// </summary>
internal static class InputRebindBench
{
    [BenchCommand("input-rebinds", "input system frame cost and allocation, shipped bindings vs rebinds: --frames N (200000)")]
    public static int Run(string[] args)
    {
        int frames = MatchArgs.Int(args, "--frames", 200_000);
        string file = ContentPaths.FindFile("input.json") ?? throw new InvalidOperationException("content/input.json was not found.");
        Measure("shipped", InputBindings.Load(file), frames);
        // A separate load, so the rebinds act on an object of their own and not on the one
        // measured above.
        InputBindings rebound = InputBindings.Load(file);
        string[] axes = { "Vertical", "Vertical", "Horizontal", "Horizontal" };
        int[] sides = { 1, -1, -1, 1 };
        KeyCode[] keys = { KeyCode.I, KeyCode.K, KeyCode.J, KeyCode.L };
        PadButton[] buttons = { PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight };
        for (int i = 0; i < 4; i++)
        {
            rebound.Rebind(axes[i], sides[i], BindingDevice.Keyboard, BoundInput.OfKey(keys[i]));
            rebound.Rebind(axes[i], sides[i], 0, BoundInput.OfPadButton(buttons[i]));
        }

        // Buttons have no direction, so they pass side 0 where the axes pass 1 or -1.
        foreach ((string name, KeyCode key, PadButton button) in new[] { ("Jump", KeyCode.U, PadButton.B), ("Shove", KeyCode.O, PadButton.Y), ("Pause", KeyCode.P, PadButton.Back) })
        {
            rebound.Rebind(name, 0, BindingDevice.Keyboard, BoundInput.OfKey(key));
            rebound.Rebind(name, 0, 0, BoundInput.OfPadButton(button));
        }

        Measure("rebound", rebound, frames);
        return 0;
    }

    private static void Measure(string label, InputBindings bindings, int frames)
    {
        var script = new InputScript()
            .Add(InputEvent.PadConnected(0, 0, true))
            .Add(InputEvent.KeyDown(1, KeyCode.W))
            .Add(InputEvent.KeyDown(1, KeyCode.I))
            .Add(InputEvent.PadAxisValue(1, 0, PadAxis.LeftX, 0.6f))
            .Add(InputEvent.PadButtonDown(1, 0, PadButton.DPadUp));
        Engine.Input.Input.State = new InputState();
        using var runtime = new EngineRuntime();
        runtime.AddSystem(new InputSystem(new ScriptedInputBackend(script), bindings));
        // The events are stamped 0 and 1, so they fall in this warm-up and not in the measured
        // loop.
        for (int f = 0; f < 1000; f++)
        {
            runtime.Frame(1f / 60f);
        }

        // Holds the starting count here and becomes the difference after the loop.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            runtime.Frame(1f / 60f);
        }

        // Milliseconds times 1e6 are nanoseconds: 100 ms over 200000 frames gives 500 ns a frame.
        double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"input-rebinds {label,-8}: {frames} frames, {ns:0} ns a frame (whole empty runtime frame), {bytes} bytes allocated; Vertical {Engine.Input.Input.GetAxisRaw("Vertical"):0.00}, Horizontal {Engine.Input.Input.GetAxisRaw("Horizontal"):0.00}"));
    }
}

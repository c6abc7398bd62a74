/*
 * Builds the art demo inside a fresh engine runtime, lets a hidden window run it up to the chosen
 * frame and save the picture, and returns the window host's exit code.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Demos;

namespace Bumblefest.Bench.Rendering;

/// <summary>Writes a screenshot of the art demo (for docs/): <c>art-shot [PATH] [FRAMES] [WIDTH] [HEIGHT]</c>.</summary>
internal static class ArtShotCommand
{
    [BenchCommand("art-shot", "screenshot of the art demo scene (needs a display)")]
    public static int Run(string[] args)
    {
        // Arguments are positional, so setting the width means giving the path and frame count
        // too.
        string path = args.Length > 0 ? args[0] : "docs/art-demo.png";
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
        int width = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1280;
        int height = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 720;
        Debug.ConsoleOutput = true;
        using var runtime = new EngineRuntime();
        ArtDemo.Build();
        // The fixed step ties scene time to the frame count, not to machine speed: 30 frames are
        // about half a second.
        return WindowHost.Run(runtime, new WindowOptions
        {
            Width = width,
            Height = height,
            Hidden = true,
            VSync = false,
            ScreenshotPath = path,
            ScreenshotFrame = frames,
            FixedFrameTime = 1f / 60f,
        });
    }
}

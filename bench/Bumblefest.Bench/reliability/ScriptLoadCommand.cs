/*
 * Builds JSON text with frames running from highest to lowest, times only the parse of that text,
 * and prints the count with the first and last frame, so a wrong order shows in the output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Input;

namespace Bumblefest.Bench.Reliability;

/// <summary>How long an input script of many events given out of frame order takes to load.</summary>
internal static class ScriptLoadCommand
{
    [BenchCommand("script-load", "load an input script of N events in reverse frame order: --events N (200000)")]
    public static int Run(string[] args)
    {
        int events = MatchArgs.Int(args, "--events", 200_000);
        var json = new StringBuilder("{ \"events\": [\n");
        for (int i = events - 1; i >= 0; i--)
        {
            // Every entry but frame 0, the last written, ends in a comma. Three events give frames
            // 2, 1, 0 with down true, false, true, since even frames press the key.
            json.Append(CultureInfo.InvariantCulture, $"  {{ \"frame\": {i}, \"key\": \"w\", \"down\": {(i % 2 == 0 ? "true" : "false")} }}{(i > 0 ? "," : string.Empty)}\n");
        }

        string text = json.Append("] }").ToString();
        var clock = Stopwatch.StartNew();
        IReadOnlyList<InputEvent> loaded = InputScript.Parse(text, "bench").Events;
        clock.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"script-load: {loaded.Count} events out of order ({text.Length / 1024} KiB) loaded and ordered in {clock.Elapsed.TotalMilliseconds:0} ms; first frame {loaded[0].Frame}, last {loaded[^1].Frame}"));
        return 0;
    }
}

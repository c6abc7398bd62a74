using System.Globalization;
using Bumblefest.Bench.Match;

namespace Bumblefest.Bench.Report;

/// <summary>Where a steady match frame goes, per phase and system, as the report's phase plot measures it.</summary>
internal static class MatchPhasesCommand
{
    [BenchCommand("match-phases", "microseconds a steady frame per phase and system: --bots N (32) --mode M (all) --warmup F (300) --frames F (900)")]
    public static int Run(string[] args)
    {
        int bots = MatchArgs.Int(args, "--bots", 32);
        int only = MatchArgs.Int(args, "--mode", -1);
        int warmup = MatchArgs.Int(args, "--warmup", 300);
        int frames = MatchArgs.Int(args, "--frames", 900);
        for (int m = 0; m < ReportMeasures.Modes; m++)
        {
            if (only >= 0 && m != only)
            {
                continue;
            }

            SteadyResult r = ReportMeasures.Steady(m, bots, warmup, frames, phases: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m} {MatchWatch.ModeNameOf(m)}, {bots} bots: median {r.MedianMicroseconds:0} µs a frame"));
            foreach (var (name, us) in r.Phases.OrderByDescending(p => p.Value))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-28} {us,8:0.0} µs"));
            }
        }

        return 0;
    }
}

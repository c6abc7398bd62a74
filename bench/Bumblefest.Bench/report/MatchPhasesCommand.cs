using System.Globalization;
using Bumblefest.Bench.Match;

namespace Bumblefest.Bench.Report;

/// <summary>
/// Where a steady match frame goes, per phase and system (as the report's phase plot measures it) and per behaviour
/// hook. The split sums the frames the median was taken over, none of the match's leaving frame.
/// </summary>
internal static class MatchPhasesCommand
{
    [BenchCommand("match-phases", "microseconds a steady frame per phase and system: --bots N (32) --mode M (all) --warmup F (300) --frames F (900) --hooks H behaviour hooks listed (12); the split covers the median's frames, in a second game with the same seed")]
    public static int Run(string[] args)
    {
        int bots = MatchArgs.Int(args, "--bots", 32);
        int only = MatchArgs.Int(args, "--mode", -1);
        int warmup = MatchArgs.Int(args, "--warmup", 300);
        int frames = MatchArgs.Int(args, "--frames", 900);
        int hooks = MatchArgs.Int(args, "--hooks", 12);
        for (int m = 0; m < ReportMeasures.Modes; m++)
        {
            if (only >= 0 && m != only)
            {
                continue;
            }

            SteadyResult r = ReportMeasures.Steady(m, bots, warmup, frames, phases: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{m} {MatchWatch.ModeNameOf(m)}, {bots} bots: median {r.MedianMicroseconds:0} µs a frame over match frames {r.FirstFrame}-{r.FirstFrame + r.Frames - 1}; split over frames {r.FirstFrame}-{r.FirstFrame + r.PhaseFrames - 1} of a second game, same seed"));
            foreach (var (name, us) in r.Phases.OrderByDescending(p => p.Value))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-28} {us,8:0.0} µs"));
            }

            Console.WriteLine($"  hooks, top {hooks}:");
            foreach (var (name, us) in r.Hooks.OrderByDescending(p => p.Value).Take(hooks))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {name,-40} {us,8:0.0} µs"));
            }
        }

        return 0;
    }
}

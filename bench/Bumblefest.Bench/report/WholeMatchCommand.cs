using System.Globalization;
using Bumblefest.Bench.Match;

namespace Bumblefest.Bench.Report;

/// <summary>
/// The report's whole-match rows alone, so a change to play speed can be measured in minutes: every mode played
/// once at 9 bots and the menu loaded first (not counted, so the code is compiled), then per bot count and mode the median real-time
/// factor of the runs, and the fewest bots on the course when play began.
/// </summary>
internal static class WholeMatchCommand
{
    private static readonly int[] _defaultCounts = { 9, 32, 64 };

    [BenchCommand("whole-match", "whole matches from scene load to leaving it, warm process: --bots 9,32,64 --runs N per mode and count (3) --mode M (all) --seed S first seed (1)")]
    public static int Run(string[] args)
    {
        int[] counts = MatchArgs.Ints(args, "--bots", _defaultCounts);
        int runs = MatchArgs.Int(args, "--runs", 3);
        int only = MatchArgs.Int(args, "--mode", -1);
        int seed = MatchArgs.Int(args, "--seed", 1);
        ReportMeasures.WarmUp(seed);

        Console.WriteLine("  mode               bots  x real time: median  runs                    placed (fewest) of    load ms");
        foreach (int bots in counts)
        {
            double worst = double.MaxValue;
            string worstMode = "-";
            for (int m = 0; m < ReportMeasures.Modes; m++)
            {
                if (only >= 0 && m != only)
                {
                    continue;
                }

                var factors = new List<double>();
                var loads = new List<double>();
                int fewest = int.MaxValue;
                int total = 0;
                for (int r = 0; r < runs; r++)
                {
                    var (factor, placed, of, loadMs) = ReportMeasures.WholeMatch(m, bots, seed + r);
                    factors.Add(factor);
                    loads.Add(loadMs);
                    fewest = Math.Min(fewest, placed);
                    total = of;
                }

                double median = MatchRow.Median(factors);
                if (median < worst)
                {
                    worst = median;
                    worstMode = MatchWatch.ModeNameOf(m);
                }

                string each = string.Join(" ", factors.Select(f => f.ToString("0", CultureInfo.InvariantCulture)));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {m + " " + MatchWatch.ModeNameOf(m),-17}  {bots,4}  {median,19:0.0}  {each,-22}  {fewest,15} {total,-4}  {MatchRow.Median(loads),7:0.0}"));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst at {bots} bots: {worst:0.0} x real time ({worstMode})"));
        }

        return 0;
    }
}

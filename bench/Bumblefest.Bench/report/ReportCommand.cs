/*
 * Runs the measures of ReportMeasures and StartupCommand in turn, makes ReportRow entries of them,
 * then prints, plots and writes the results as performance.md. The order counts: the fresh-process
 * and game-program timings come first, then a warm-up in this process, then whole matches, steady
 * frames and path queries, which rely on code that is already compiled. Arrays with one entry per
 * mode share the index order of modeNames, which lets WorstOf name the mode behind a number. The
 * document is written last, joined to the hand-written sections read from its previous version.
 */
using System.Globalization;
using System.Text;
using Bumblefest.Bench.Match;

namespace Bumblefest.Bench.Report;

/// <summary>
/// Every performance goal of the game in one run: each measure with its goal and the ratio of the two (at least
/// 1 meets it), printed and written to docs/performance.md with plots the bench draws itself.
/// </summary>
internal static class ReportCommand
{
    /// <summary>
    /// Bot counts on the x axis of the frame-cost plot: cost[m][b] is the median for _costBots[b],
    /// so the plot follows when this list changes.
    /// </summary>
    private static readonly int[] _costBots = { 9, 16, 32, 48, 64 };

    /// <summary>
    /// Returns 0 whatever the ratios are, so a missed goal shows only in the rows and not in the
    /// exit code. Measuring is finished before the first output file is written, so an exception
    /// from a measure leaves the old document and plots as they were.
    /// </summary>
    [BenchCommand("report", "every performance goal with its measure and ratio, and docs/performance.md with plots: --runs N whole matches per mode and bot count (3) --frames F steady frames (3000) --out DIR (docs)")]
    public static int Run(string[] args)
    {
        int runs = MatchArgs.Int(args, "--runs", 3);
        int frames = MatchArgs.Int(args, "--frames", 3000);
        // Without --out the files go to the docs folder beside HeadlessGame.Root.
        string outDir = MatchArgs.Text(args, "--out") ?? Path.Combine(HeadlessGame.Root, "..", "docs");
        string[] modeNames = new string[ReportMeasures.Modes];
        for (int m = 0; m < modeNames.Length; m++)
        {
            modeNames[m] = MatchWatch.ModeNameOf(m);
        }

        // Start-up rows first, while this process has started nothing else.
        var fresh = new (double FirstFrameMs, double LoadMs, double Factor)[ReportMeasures.Modes];
        // One child process per mode: compiling and first loads are paid once per process, so a
        // second mode in the same child would look faster than it is from a cold start.
        for (int m = 0; m < fresh.Length; m++)
        {
            fresh[m] = ReportMeasures.FreshProcess(m);
        }

        // The path spells out the build configuration and target framework, as the default in
        // StartupCommand.Run does. If either changes in src/app, both places must follow, or the
        // file is not found, the window row turns NaN and the Release rows are left out.
        string hostDll = Path.Combine(HeadlessGame.Root, "..", "src", "app", "bin", "Release", "net10.0", "Bumblefest.dll");
        double windowMs = ReportMeasures.WindowedStartMs(hostDll);

        // The same rows on the game's own program: the Release build, and the published ahead-compiled build
        // when out/ holds one (README, "Faster start"), from the start-up line each writes to its log.
        var startupRows = new List<ReportRow>();
        if (File.Exists(hostDll))
        {
            // The path is made absolute because the program is started with a working directory of
            // its own. The empty callback drops the per-mode progress lines. The run count 3 is
            // repeated in the prose of Markdown.
            startupRows.AddRange(StartupCommand.Measure(Path.GetFullPath(hostDll), 3, ", game program (Release build)", _ => { }));
        }

        string published = Path.GetFullPath(Path.Combine(HeadlessGame.Root, "..", "out", "Bumblefest"));
        if (File.Exists(published))
        {
            startupRows.AddRange(StartupCommand.Measure(published, 3, $", game program ({StartupCommand.KindOf(published)})", _ => { }));
        }

        // A warm process: every mode played once and the menu loaded (not counted), so the code the matches run is compiled.
        ReportMeasures.WarmUp(1);

        // Whole matches per mode at 9, 32 and 64 bots: the median factor of the runs; placed bots at 64.
        int[] wholeBots = { 9, 32, 64 };
        // The first index follows wholeBots, and the rows below read it by position (0 is 9 bots,
        // 1 is 32, 2 is 64), so reordering that list means changing the calls to Worst as well.
        var whole = new double[wholeBots.Length, ReportMeasures.Modes];
        // int.MaxValue stands for "no 64-bot match counted yet"; the row turns it into 0.
        int leastPlaced = int.MaxValue;
        int placedOf = 0;
        for (int b = 0; b < wholeBots.Length; b++)
        {
            for (int m = 0; m < ReportMeasures.Modes; m++)
            {
                var factors = new List<double>();
                for (int r = 0; r < runs; r++)
                {
                    // Seeds run from 1 to the run count and are the same for each mode and bot
                    // count, so the figures compare like with like.
                    var (factor, placed, total, _) = ReportMeasures.WholeMatch(m, wholeBots[b], 1 + r);
                    factors.Add(factor);
                    // The minimum is taken over the single runs of all modes, not over medians,
                    // and the total is stored with it so that both numbers come from the same
                    // match.
                    if (wholeBots[b] == 64 && placed < leastPlaced)
                    {
                        leastPlaced = placed;
                        placedOf = total;
                    }
                }

                whole[b, m] = MatchRow.Median(factors);
            }
        }

        // Steady frames: cost against bots, the allocation at 9 and 32 bots, the phase split at 32.
        var cost = new double[ReportMeasures.Modes][];
        var bytes9 = new double[ReportMeasures.Modes];
        var bytes32 = new double[ReportMeasures.Modes];
        var allocating = new double[ReportMeasures.Modes];
        var phases = new SortedDictionary<string, double>[ReportMeasures.Modes];
        for (int m = 0; m < ReportMeasures.Modes; m++)
        {
            cost[m] = new double[_costBots.Length];
            for (int b = 0; b < _costBots.Length; b++)
            {
                // The cost curve measures at most 900 frames per point whatever --frames says;
                // only the allocation and phase measures below use that option.
                cost[m][b] = ReportMeasures.Steady(m, _costBots[b], 300, 900, phases: false).MedianMicroseconds;
            }

            SteadyResult at9 = ReportMeasures.Steady(m, 9, 300, frames, phases: false);
            // Asking for phases makes Steady play a second, profiled game after the measured one,
            // so the split does not disturb the byte counts.
            SteadyResult at32 = ReportMeasures.Steady(m, 32, 300, frames, phases: true);
            bytes9[m] = at9.BytesPerFrame;
            bytes32[m] = at32.BytesPerFrame;
            allocating[m] = Math.Max(at9.AllocatingShare, at32.AllocatingShare);
            phases[m] = at32.Phases;
        }

        // The count of 20,000 is also written out in the row notes and the histogram title, so
        // change them together.
        double[] queries = ReportMeasures.PathQueries(20000, 7);
        // Percentile needs ascending values; the copy leaves the samples themselves in the order
        // they were taken.
        double[] sorted = (double[])queries.Clone();
        Array.Sort(sorted);

        // The goals are set here. AtLeast takes a floor (ratio is value over goal), AtMost a
        // ceiling (goal over value): 200 ms against 250 gives 1.25. For placed bots the goal is
        // the match's own bot total, so the ratio reaches 1 only when every bot was placed.
        var rows = new List<ReportRow>
        {
            ReportRow.AtLeast("whole match, 9 bots, warm process, worst mode", Worst(whole, 0, modeNames), 300, "x real time"),
            ReportRow.AtLeast("whole match, 32 bots, worst mode", Worst(whole, 1, modeNames), 150, "x real time"),
            ReportRow.AtLeast("whole match, 64 bots, worst mode", Worst(whole, 2, modeNames), 100, "x real time"),
            ReportRow.AtLeast("bots placed on the course, 64 bots, fewest of all runs", (leastPlaced == int.MaxValue ? 0 : leastPlaced, $"of {placedOf}"), placedOf, "bots"),
            ReportRow.AtLeast("first match of a fresh process, worst mode", WorstOf(fresh.Select(f => f.Factor).ToArray(), modeNames, lowest: true), 100, "x real time"),
            ReportRow.AtMost("managed allocation, steady frames, mean, 9 bots, worst mode", WorstOf(bytes9, modeNames, lowest: false), 0, "B/frame"),
            ReportRow.AtMost("managed allocation, steady frames, mean, 32 bots, worst mode", WorstOf(bytes32, modeNames, lowest: false), 0, "B/frame"),
            ReportRow.AtMost("fresh process to first match frame, headless, slowest mode", WorstOf(fresh.Select(f => f.FirstFrameMs).ToArray(), modeNames, lowest: false), 250, "ms"),
            ReportRow.AtMost("fresh process to the menu's first frame in a window (start to exit of a one-frame run)", (windowMs, double.IsNaN(windowMs) ? "no display or no built host" : "upper bound"), 500, "ms"),
            ReportRow.AtMost("first match scene load in a process, slowest mode", WorstOf(fresh.Select(f => f.LoadMs).ToArray(), modeNames, lowest: false), 150, "ms"),
            ReportRow.AtMost("path query on a course mesh, median", (Percentile(sorted, 0.5), "20,000 queries"), 50, "µs"),
            ReportRow.AtMost("path query on a course mesh, 99th percentile", (Percentile(sorted, 0.99), "20,000 queries"), 500, "µs"),
        };
        rows.AddRange(startupRows);

        foreach (ReportRow row in rows)
        {
            Console.WriteLine(row.Line());
        }

        ReportPlots.Lines(Path.Combine(outDir, "perf-frame-cost.png"), "Steady frame cost against bots (median)", "bots", "µs per frame",
            _costBots.Select(b => (double)b).ToArray(), Enumerable.Range(0, ReportMeasures.Modes).Select(m => (modeNames[m], cost[m])).ToList());
        // Modes may not share the same phases, so the parts are the union of their names. Ordinal
        // sorting keeps the stacking order and colours steady from run to run while the names stay
        // the same.
        var partNames = phases.SelectMany(p => p.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        // A phase that a mode lacks counts as 0, which gives each part the one value per mode that
        // Stacked indexes.
        ReportPlots.Stacked(Path.Combine(outDir, "perf-phases.png"), "Where a steady frame goes, 32 bots", "µs per frame", modeNames,
            partNames.Select(p => (p, phases.Select(d => d.GetValueOrDefault(p)).ToArray())).ToList());
        // The axis ends at the 99.9th percentile (index 19980 of 20,000), but not below 1 µs, so a
        // few very slow queries do not squeeze the rest into one bar; they are counted in the last
        // of the 40 bins.
        ReportPlots.Histogram(Path.Combine(outDir, "perf-path-queries.png"), "Path query latency, 20,000 queries", "µs", queries, Math.Max(1, Percentile(sorted, 0.999)), 40);
        ReportPlots.Grouped(Path.Combine(outDir, "perf-allocation.png"), "Managed allocation in steady frames (mean)", "B per frame", modeNames,
            new List<(string, double[])> { ("9 bots", bytes9), ("32 bots", bytes32) });
        ReportPlots.Grouped(Path.Combine(outDir, "perf-start-up.png"), "Start-up of a fresh process, per mode", "ms", modeNames,
            new List<(string, double[])> { ("to the first match frame", fresh.Select(f => f.FirstFrameMs).ToArray()), ("match scene load", fresh.Select(f => f.LoadMs).ToArray()) });

        string target = Path.Combine(outDir, "performance.md");
        // HandWritten has to read the old file before WriteAllText replaces it. The folder exists
        // by now because drawing the plots created it.
        string doc = Markdown(rows, runs, frames, modeNames, bytes9, bytes32, allocating) + HandWritten(target);
        File.WriteAllText(target, doc);
        Console.WriteLine($"wrote {Path.GetFullPath(Path.Combine(outDir, "performance.md"))} and its plots");
        return 0;
    }

    /// <summary>
    /// Copies one bot count's row out of the table; the lowest factor is the worst, since higher
    /// means faster.
    /// </summary>
    private static (double, string) Worst(double[,] factors, int row, string[] modeNames)
    {
        var values = new double[factors.GetLength(1)];
        for (int m = 0; m < values.Length; m++)
        {
            values[m] = factors[row, m];
        }

        return WorstOf(values, modeNames, lowest: true);
    }

    /// <summary>
    /// Returns the worst value with its mode's name. On a tie the earlier mode wins. The arrays
    /// must be parallel and not empty: 320, 290, 310 with lowest set gives 290 and modeNames[1].
    /// </summary>
    private static (double, string) WorstOf(double[] values, string[] modeNames, bool lowest)
    {
        int worst = 0;
        for (int m = 1; m < values.Length; m++)
        {
            if (lowest ? values[m] < values[worst] : values[m] > values[worst])
            {
                worst = m;
            }
        }

        return (values[worst], modeNames[worst]);
    }

    /// <summary>
    /// The sections of the old file from its first "## " heading on: the start-up and profile notes are written by
    /// hand, and a fresh table must not throw them away.
    /// </summary>
    private static string HandWritten(string path)
    {
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        string old = File.ReadAllText(path);
        // Only a heading at the start of a line counts. The generated part must therefore never
        // contain a "## " line of its own, or it would be taken for hand-written text and repeated
        // on the next run.
        int at = old.StartsWith("## ", StringComparison.Ordinal) ? 0 : old.IndexOf("\n## ", StringComparison.Ordinal);
        // The +1 skips the line break that was part of the search. The new line put in front
        // restores the blank line before the heading, and since the next run cuts at the heading
        // again, blank lines do not pile up.
        return at < 0 ? string.Empty : Environment.NewLine + old[(at == 0 ? 0 : at + 1)..];
    }

    /// <summary>
    /// Takes the element at the truncated rank, without interpolation: for 20,000 values, 0.5 reads
    /// index 10000 and 0.99 reads 19800. Math.Min keeps q = 1 inside the array, which must be
    /// ascending and not empty.
    /// </summary>
    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>
    /// Builds the generated part only. The 300 warm-up frames and the 3 program runs in the prose
    /// are plain text repeated from Run, so they must be changed along with the calls there.
    /// </summary>
    private static string Markdown(List<ReportRow> rows, int runs, int frames, string[] modeNames, double[] bytes9, double[] bytes32, double[] allocating)
    {
        var md = new StringBuilder();
        md.AppendLine("# Performance");
        md.AppendLine();
        md.AppendLine("Written by `dotnet run -c Release --project bench/Bumblefest.Bench -- report` (with `DOTNET_gcServer=0`); the plots");
        md.AppendLine("beside this file are drawn by the same run. Times come from a shared, loaded machine: read them as ±5 % or worse.");
        md.AppendLine(CultureInfo.InvariantCulture, $"Whole matches: the median of {runs} seeded runs per mode and bot count, autopilot playing the human.");
        md.AppendLine(CultureInfo.InvariantCulture, $"Steady frames: after 300 frames of warm-up, up to {frames} frames (fewer when the match ends first).");
        md.AppendLine("A ratio of at least 1 meets the goal.");
        md.AppendLine("The start-up rows without a program named are the bench's own fresh process; the rows naming the game's program");
        md.AppendLine("start it fresh (3 runs each, the median) and read the `start-up:` line it logs (the `startup` command).");
        md.AppendLine();
        // The column order must match the cells that ReportRow.TableLine writes.
        md.AppendLine("| measure | now | goal | ratio | note |");
        md.AppendLine("|---|---|---|---|---|");
        foreach (ReportRow row in rows)
        {
            md.AppendLine(row.TableLine());
        }

        md.AppendLine();
        md.Append("Steady allocation per mode, 9 / 32 bots: ");
        // A mean below 0.05 B prints as 0 here, while the ratio in the table is worked out from
        // the unrounded value.
        md.AppendLine(string.Join(", ", modeNames.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n} {bytes9[i]:0.#} / {bytes32[i]:0.#} B a frame"))) + ".");
        md.Append("Frames that allocated at all (the larger of 9 and 32 bots): ");
        // The shares are fractions from 0 to 1, so 0.125 prints as 12.5 %.
        md.AppendLine(string.Join(", ", modeNames.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n} {allocating[i] * 100:0.#} %"))) + ".");
        md.AppendLine();
        // The image links are relative and repeat the file names passed to ReportPlots in Run, so
        // the pictures must stay beside the document under those names.
        md.AppendLine("![Frame cost against bots](perf-frame-cost.png)");
        md.AppendLine();
        md.AppendLine("![Per-phase split](perf-phases.png)");
        md.AppendLine();
        md.AppendLine("![Path query latency](perf-path-queries.png)");
        md.AppendLine();
        md.AppendLine("![Allocation per mode](perf-allocation.png)");
        md.AppendLine();
        md.AppendLine("![Start-up](perf-start-up.png)");
        return md.ToString();
    }
}

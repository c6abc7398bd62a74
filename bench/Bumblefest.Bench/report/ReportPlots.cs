/*
 * Draws line, stacked, grouped and histogram charts from plain arrays and saves each as a PNG of
 * one fixed size. Each public method builds its own Plot, adds the data, calls Finish for the
 * titles and the output folder, and saves last; SavePng relies on Finish having created that
 * folder. Charts with labelled bars also go through Ticks. Only the palette is shared between
 * charts, so the same series index gets the same colour in each.
 */
using ScottPlot;

namespace Bumblefest.Bench.Report;

/// <summary>The report's pictures, drawn with ScottPlot into PNG files.</summary>
internal static class ReportPlots
{
    private const int Width = 900;
    private const int Height = 500;

    /// <summary>
    /// Holds ten colours; an eleventh series or part starts again with the first.
    /// </summary>
    private static readonly ScottPlot.Palettes.Category10 _palette = new();

    /// <summary>One line per series over shared x values (a missing point is NaN and left out).</summary>
    public static void Lines(string path, string title, string xLabel, string yLabel, double[] xs, IReadOnlyList<(string Name, double[] Ys)> series)
    {
        var plot = new Plot();
        for (int s = 0; s < series.Count; s++)
        {
            var px = new List<double>();
            var py = new List<double>();
            for (int i = 0; i < xs.Length; i++)
            {
                // Each series has its own x list, so a dropped point does not shift the others;
                // the line then joins the neighbours across the gap.
                if (!double.IsNaN(series[s].Ys[i]))
                {
                    px.Add(xs[i]);
                    py.Add(series[s].Ys[i]);
                }
            }

            var line = plot.Add.Scatter(px.ToArray(), py.ToArray(), _palette.GetColor(s));
            line.LegendText = series[s].Name;
        }

        Finish(plot, path, title, xLabel, yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Stacked bars, one bar per label, one colour per part.</summary>
    public static void Stacked(string path, string title, string yLabel, string[] labels, IReadOnlyList<(string Part, double[] Values)> parts)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        // The running top of each bar, where the next part starts.
        var bases = new double[labels.Length];
        for (int p = 0; p < parts.Count; p++)
        {
            Color color = _palette.GetColor(p);
            for (int i = 0; i < labels.Length; i++)
            {
                double v = parts[p].Values[i];
                // Value is the absolute top, not the height: parts of 30 and 12 give bars from 0
                // to 30 and from 30 to 42.
                bars.Add(new Bar { Position = i, ValueBase = bases[i], Value = bases[i] + v, FillColor = color });
                bases[i] += v;
            }

            // The bars are added as one plottable, so the legend entry for each part is made by
            // hand.
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = parts[p].Part, FillColor = color });
        }

        plot.Add.Bars(bars);
        Ticks(plot, labels);
        Finish(plot, path, title, string.Empty, yLabel);
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Grouped bars: one group per label, one bar per series.</summary>
    public static void Grouped(string path, string title, string yLabel, string[] labels, IReadOnlyList<(string Name, double[] Values)> series)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        // A group fills 0.8 of the unit between labels, which leaves a gap of 0.2 to the next
        // group.
        double width = 0.8 / series.Count;
        for (int s = 0; s < series.Count; s++)
        {
            Color color = _palette.GetColor(s);
            for (int i = 0; i < labels.Length; i++)
            {
                // Centres the group on its label: two series are 0.4 wide each, with centres at i
                // - 0.2 and i + 0.2, and are drawn 0.36 wide so they do not touch.
                bars.Add(new Bar { Position = i - 0.4 + (width * (s + 0.5)), Value = series[s].Values[i], Size = width * 0.9, FillColor = color });
            }

            plot.Legend.ManualItems.Add(new LegendItem { LabelText = series[s].Name, FillColor = color });
        }

        plot.Add.Bars(bars);
        Ticks(plot, labels);
        Finish(plot, path, title, string.Empty, yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>A histogram of samples in equal bins from 0 to the given upper edge (samples above it go in the last bin).</summary>
    public static void Histogram(string path, string title, string xLabel, double[] samples, double upper, int bins)
    {
        var counts = new double[bins];
        double size = upper / bins;
        foreach (double s in samples)
        {
            // With an upper edge of 40 and 40 bins, 3.7 falls in bin 3 and 55 is clamped into bin
            // 39. The upper edge must be above 0.
            counts[Math.Clamp((int)(s / size), 0, bins - 1)]++;
        }

        var plot = new Plot();
        var bars = new List<Bar>();
        for (int i = 0; i < bins; i++)
        {
            bars.Add(new Bar { Position = (i + 0.5) * size, Value = counts[i], Size = size * 0.95, FillColor = _palette.GetColor(0) });
        }

        plot.Add.Bars(bars);
        Finish(plot, path, title, xLabel, "queries");
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Puts label i at x = i, the same position the bar methods use for their groups.
    /// </summary>
    private static void Ticks(Plot plot, string[] labels)
    {
        var positions = new double[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            positions[i] = i;
        }

        plot.Axes.Bottom.SetTicks(positions, labels);
    }

    private static void Finish(Plot plot, string path, string title, string xLabel, string yLabel)
    {
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        // No margin below, so the bars stand directly on the axis.
        plot.Axes.Margins(bottom: 0);
    }
}

using System.Globalization;

namespace Bumblefest.Bench.Report;

/// <summary>One measure of the report: its value, where it was taken, its goal, and the ratio (at least 1 meets the goal).</summary>
internal sealed record ReportRow(string Measure, double Value, string Where, double Goal, bool Higher, string Unit)
{
    public static ReportRow AtLeast(string measure, (double Value, string Where) now, double goal, string unit) => new(measure, now.Value, now.Where, goal, true, unit);

    public static ReportRow AtMost(string measure, (double Value, string Where) now, double goal, string unit) => new(measure, now.Value, now.Where, goal, false, unit);

    /// <summary>Value over goal for a floor, goal over value for a ceiling; a ceiling of 0 is met (ratio 1) only at 0.</summary>
    public double Ratio => double.IsNaN(Value) ? double.NaN
        : Higher ? Value / Goal
        : Goal == 0 ? (Value <= 0 ? 1 : 0)
        : Value <= 0 ? double.PositiveInfinity : Goal / Value;

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Measure}: {Value:0.##} {Unit} ({Where}); goal {(Higher ? "≥" : "≤")} {Goal:0.##} {Unit}; ratio {Ratio:0.00}");

    public string TableLine() => string.Create(CultureInfo.InvariantCulture,
        $"| {Measure} | {Value:0.##} {Unit} | {(Higher ? "≥" : "≤")} {Goal:0.##} {Unit} | {Ratio:0.00} | {Where} |");
}

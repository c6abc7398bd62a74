using System.Globalization;

namespace Bumblefest.Bench.Match;

/// <summary>One watched match as a table row, and the tables and summary lines made of rows.</summary>
internal sealed record MatchRow(
    int Seed,
    int Mode,
    MatchOutcome Outcome,
    MatchExit Exit,
    float PlaySeconds,
    int Bots,
    int BotsFinished,
    int BotsFell,
    int BotFalls,
    int PlayerFalls,
    int Errors,
    string Note)
{
    /// <summary>
    /// Game time the match covered (countdown, play and the result's delay) over the wall time it took, from the
    /// scene load to the frame that left it (that frame's scene switch included); 0 when not measured.
    /// </summary>
    public double RealTimeFactor { get; init; }

    public static MatchRow From(MatchWatch? w, int seed, int errors, string? crash)
    {
        if (w == null)
        {
            return new MatchRow(seed, -1, MatchOutcome.Other, MatchExit.None, 0f, 0, 0, 0, 0, 0, errors, "threw: " + crash);
        }

        string note = crash != null ? "threw: " + crash
            : w.ResultSet && w.FirstWon != w.FinalWon ? (w.FirstWon ? "won, then lost" : "lost, then won")
            : w.Exit == MatchExit.OtherScene ? "left to " + w.ExitScene
            : string.Empty;
        MatchOutcome outcome = crash != null ? MatchOutcome.Other : w.Outcome;
        return new MatchRow(seed, w.Mode, outcome, w.Exit, w.PlaySeconds, w.Bots, w.BotsFinished, w.BotsFell, w.BotFalls, w.PlayerFalls, errors, note);
    }

    public static void PrintTable(TextWriter o, string title, IReadOnlyList<MatchRow> rows)
    {
        o.WriteLine(title);
        o.WriteLine("  seed  result   exit        play s  bots  finished  fell  falls  player falls  errors  x real  note");
        foreach (MatchRow r in rows)
        {
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Seed,4}  {Name(r.Outcome),-7}  {r.Exit,-10}  {r.PlaySeconds,6:0.0}  {r.Bots,4}  {r.BotsFinished,8}  {r.BotsFell,4}  {r.BotFalls,5}  {r.PlayerFalls,12}  {r.Errors,6}  {r.RealTimeFactor,6:0}  {r.Note}"));
        }

        o.WriteLine(Summary("  summary", rows));
        o.WriteLine();
    }

    /// <summary>"won x / lost y / no end z ..., median length" over the rows.</summary>
    public static string Summary(string label, IReadOnlyList<MatchRow> rows)
    {
        int Count(MatchOutcome m) => rows.Count(r => r.Outcome == m);
        var ended = rows.Where(r => r.Outcome is MatchOutcome.Won or MatchOutcome.Lost).Select(r => (double)r.PlaySeconds).ToList();
        string median = ended.Count == 0 ? "-" : Median(ended).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: won {Count(MatchOutcome.Won)} / lost {Count(MatchOutcome.Lost)} / no end {Count(MatchOutcome.NoEnd)} / no exit {Count(MatchOutcome.NoExit)} / other {Count(MatchOutcome.Other)}, " +
            $"median play {median} (ended matches), bots finished {rows.Sum(r => r.BotsFinished)}, fell {rows.Sum(r => r.BotsFell)}, errors {rows.Sum(r => r.Errors)}") + Speed(rows);
    }

    /// <summary>", x real time: median M, lowest L" over the rows that were timed, or nothing.</summary>
    private static string Speed(IReadOnlyList<MatchRow> rows)
    {
        var factors = rows.Where(r => r.RealTimeFactor > 0).Select(r => r.RealTimeFactor).ToList();
        return factors.Count == 0 ? string.Empty
            : FormattableString.Invariant($", x real time: median {Median(factors):0}, lowest {factors.Min():0}");
    }

    public static string Name(MatchOutcome o) => o switch
    {
        MatchOutcome.Won => "won",
        MatchOutcome.Lost => "lost",
        MatchOutcome.NoEnd => "no end",
        MatchOutcome.NoExit => "no exit",
        _ => "other",
    };

    /// <summary>The middle value (the mean of the two middle ones for an even count); the list is sorted in place.</summary>
    public static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[(n / 2) - 1] + values[n / 2]) / 2;
    }
}

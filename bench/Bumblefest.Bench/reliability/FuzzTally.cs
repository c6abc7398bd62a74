/*
 * Counts the outcomes of one reader's cases and prints them as a table row. Add is called once per
 * case; PrintHeader is written once before the rows, and Print follows when a reader's cases are
 * done.
 */
using System.Globalization;

namespace Bumblefest.Bench.Reliability;

/// <summary>What became of the damaged cases of one reader.</summary>
internal sealed class FuzzTally
{
    public FuzzTally(string reader) => Reader = reader;

    public string Reader { get; }

    public int Tried { get; private set; }

    public int Rejected { get; private set; }

    public int Accepted { get; private set; }

    public int Crashed { get; private set; }

    public int Hung { get; private set; }

    public double SlowestMs { get; private set; }

    /// <summary>The first few crashes and hangs: case number and what happened.</summary>
    public List<string> Faults { get; } = new();

    public void Add(FuzzOutcome outcome, double ms, int caseNumber, string? fault)
    {
        Tried++;
        SlowestMs = Math.Max(SlowestMs, ms);
        switch (outcome)
        {
            case FuzzOutcome.Rejected:
                Rejected++;
                break;
            case FuzzOutcome.Accepted:
                Accepted++;
                break;
            case FuzzOutcome.Crashed:
                Crashed++;
                break;
            // Hung lands here, and so would any outcome added to the enum without a case of its
            // own.
            default:
                Hung++;
                break;
        }

        // Only the first five faults keep their text; later ones still raise the counts above.
        if (fault != null && Faults.Count < 5)
        {
            Faults.Add($"case {caseNumber}: {fault}");
        }
    }

    public static void PrintHeader(TextWriter o) =>
        o.WriteLine($"{"reader",-16} {"tried",7} {"rejected",9} {"accepted",9} {"crashed",8} {"hung",5} {"slowest",11}");

    public void Print(TextWriter o)
    {
        // Widths must match PrintHeader: the slowest time takes 8 characters plus " ms", which
        // fills the header's 11.
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Reader,-16} {Tried,7} {Rejected,9} {Accepted,9} {Crashed,8} {Hung,5} {SlowestMs,8:0.0} ms"));
        foreach (string f in Faults)
        {
            o.WriteLine("    " + f);
        }
    }
}

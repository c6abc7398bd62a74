using Bumblefest.Engine.Core;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Counts the log's warning and error lines while it is alive, and keeps each distinct error text (its first
/// line, cut short) with how often it came, so a long run reports what went wrong without storing the log.
/// </summary>
internal sealed class LogTally : IDisposable
{
    private const int TextLength = 200;

    private readonly Action<LogLevel, string> _onLine;

    public LogTally()
    {
        _onLine = OnLine;
        Debug.LineLogged += _onLine;
    }

    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    /// <summary>Error lines the runtime writes for an exception thrown by a hook ("Exception in ...").</summary>
    public int HookExceptions { get; private set; }

    /// <summary>Each distinct error (first line, cut short) and its count.</summary>
    public Dictionary<string, int> ErrorTexts { get; } = new(StringComparer.Ordinal);

    /// <summary>Each distinct warning (first line, cut short) and its count.</summary>
    public Dictionary<string, int> WarningTexts { get; } = new(StringComparer.Ordinal);

    public void Dispose() => Debug.LineLogged -= _onLine;

    /// <summary>Prints the distinct errors and warnings, most frequent first.</summary>
    public void Print(TextWriter output)
    {
        PrintTexts(output, "error", ErrorTexts);
        PrintTexts(output, "warning", WarningTexts);
    }

    private static void PrintTexts(TextWriter output, string kind, Dictionary<string, int> texts)
    {
        foreach (KeyValuePair<string, int> pair in texts.OrderByDescending(p => p.Value))
        {
            output.WriteLine($"  {kind} x{pair.Value}: {pair.Key}");
        }
    }

    private void OnLine(LogLevel level, string text)
    {
        if (level == LogLevel.Info)
        {
            return;
        }

        int end = text.IndexOf('\n', StringComparison.Ordinal);
        string head = end >= 0 ? text[..end] : text;
        if (head.Length > TextLength)
        {
            head = head[..TextLength] + "…";
        }

        Dictionary<string, int> texts;
        if (level == LogLevel.Error)
        {
            Errors++;
            if (text.StartsWith("Exception in ", StringComparison.Ordinal))
            {
                HookExceptions++;
            }

            texts = ErrorTexts;
        }
        else
        {
            Warnings++;
            texts = WarningTexts;
        }

        texts[head] = texts.GetValueOrDefault(head) + 1;
    }
}

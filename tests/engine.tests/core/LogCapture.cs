using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>Collects the engine log's lines while alive, for tests of code that reports through the log.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly bool _console;

    public LogCapture()
    {
        _console = Debug.ConsoleOutput;
        Debug.ConsoleOutput = false;
        Debug.LineLogged += OnLine;
    }

    public IReadOnlyList<string> Lines(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    public void Dispose()
    {
        Debug.LineLogged -= OnLine;
        Debug.ConsoleOutput = _console;
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (_lines)
        {
            _lines.Add((level, text));
        }
    }
}

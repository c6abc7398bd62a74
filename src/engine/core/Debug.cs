using System.Runtime.CompilerServices;

namespace Bumblefest.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's log: plain, warning and error lines to the console and, once <see cref="OpenFile"/> was called,
/// to a log file (<see cref="DebugLogFile"/>: a file that cannot be written is given up with one console
/// warning, never an exception). Process-wide; listeners (tests, the debug overlay) see every line as it is
/// written.
/// </summary>
public static class Debug
{
    private static readonly object _gate = new();
    private static DebugLogFile? _file;
    private static bool _console = true;

    [ThreadStatic]
    private static char[]? _lineOfThread;

    /// <summary>Raised on the calling thread for every line, after it was written.</summary>
    public static event Action<LogLevel, string>? LineLogged;

    /// <summary>Whether lines also go to standard output / standard error.</summary>
    public static bool ConsoleOutput
    {
        get => _console;
        set => _console = value;
    }

    /// <summary>
    /// The least severe level that reaches the console; lines below it go to the log file only. The host shows
    /// warnings and errors unless asked to be verbose; tests and tools see every line.
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Whether lines still reach the log file (false once writing it failed).</summary>
    public static bool FileWriting => _file?.Writing == true;

    /// <summary>
    /// Opens (truncates) a log file that receives every line from now on; the previous one is kept as
    /// <c>.1</c>. Throws <see cref="IOException"/> when the file cannot be opened (a folder, a FIFO).
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            _file = DebugLogFile.Open(path);
            FilePath = path;
        }
    }

    /// <summary>Closes the log file, if one is open.</summary>
    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    /// <summary>
    /// A plain line from an interpolated string, formatted into a reused buffer and written without making a string
    /// (a string is made only for the <see cref="LineLogged"/> listeners, when there are any): rules log in frame code.
    /// </summary>
    public static void Log(ref DefaultInterpolatedStringHandler message)
    {
        Write(LogLevel.Info, message.Text);
        message.Clear();
    }

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>A plain line that reaches the console whatever <see cref="ConsoleLevel"/> says (a run's own summary).</summary>
    public static void Report(string text) => Write(LogLevel.Info, text, always: true);

    /// <summary>Writes one line; the source tags lines that come from a library (physics, raylib).</summary>
    public static void Write(LogLevel level, string text) => Write(level, text, always: false);

    private static void Write(LogLevel level, string text, bool always)
    {
        WriteLine(level, text, always);
        LineLogged?.Invoke(level, text);
    }

    private static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        WriteLine(level, text, always: false);
        LineLogged?.Invoke(level, new string(text));
    }

    /// <summary>Writes the prefixed line in one call per sink, composed in a per-thread buffer that only grows.</summary>
    private static void WriteLine(LogLevel level, ReadOnlySpan<char> text, bool always)
    {
        string prefix = level switch
        {
            LogLevel.Warning => "WARNING: ",
            LogLevel.Error => "ERROR: ",
            _ => string.Empty,
        };
        bool toConsole = _console && (always || level >= ConsoleLevel);
        if (!toConsole && _file == null)
        {
            return;
        }

        int length = prefix.Length + text.Length;
        char[] line = _lineOfThread is { } buffer && buffer.Length >= length ? buffer : (_lineOfThread = new char[Math.Max(256, length * 2)]);
        prefix.CopyTo(line);
        text.CopyTo(line.AsSpan(prefix.Length));
        ReadOnlySpan<char> whole = line.AsSpan(0, length);
        lock (_gate)
        {
            if (toConsole)
            {
                ToConsole(level == LogLevel.Error ? Console.Error : Console.Out, whole);
            }

            if (_file?.TryWrite(whole) is string failure)
            {
                // Once, always on the console (even when quiet): the log the player may look for is incomplete.
                ToConsole(Console.Error, $"WARNING: the log file {FilePath} cannot be written ({failure}); logging to the console only.");
            }
        }
    }

    /// <summary>A closed or broken console stream is no reason to stop the game either.</summary>
    private static void ToConsole(TextWriter writer, ReadOnlySpan<char> line)
    {
        try
        {
            writer.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }
}

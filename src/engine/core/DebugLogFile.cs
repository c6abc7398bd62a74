using System.Text;

namespace Bumblefest.Engine.Core;

/// <summary>
/// The log file behind <see cref="Debug"/>. The previous run's log is kept as <c>NAME.1</c>. A file that cannot
/// be written (a full disk, <c>/dev/full</c>, a folder gone) never stops the game: the first failure closes the
/// file and says so once on the console; the lines go on to the console and the listeners.
/// </summary>
internal sealed class DebugLogFile : IDisposable
{
    private StreamWriter? _writer;

    private DebugLogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool Writing => _writer != null;

    /// <summary>Opens (truncates) a log file, keeping a regular file already there as <c>.1</c>.</summary>
    public static DebugLogFile Open(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        switch (FileKinds.Of(full))
        {
            case FileKind.Regular:
                // A device (/dev/null) is written to as it is; only a file of ours is moved aside.
                File.Move(full, full + ".1", overwrite: true);
                break;
            case FileKind.Folder:
                throw new IOException($"{path} is a folder");
            case FileKind.Special when !FileKinds.IsCharacterDevice(full):
                throw new IOException($"{path} is not a regular file (a FIFO or socket would block the game)");
        }

        var writer = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        return new DebugLogFile(path, writer);
    }

    /// <summary>Writes a line; on the first failure stops writing and returns the reason (else null).</summary>
    public string? TryWrite(ReadOnlySpan<char> line)
    {
        if (_writer == null)
        {
            return null;
        }

        try
        {
            _writer.WriteLine(line);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Close();
            return e.Message;
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        StreamWriter? w = _writer;
        _writer = null;
        try
        {
            w?.Dispose();
        }
        catch (IOException)
        {
            // The buffered tail could not be flushed either; the file is given up all the same.
        }
    }
}

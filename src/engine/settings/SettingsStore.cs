using System.Buffers;
using System.Text.Json;
using Bumblefest.Engine.Core;
using Microsoft.Win32.SafeHandles;

namespace Bumblefest.Engine.Settings;

/// <summary>
/// Persistent integer settings in one JSON file. Every write goes to a temporary file in the same folder,
/// is flushed to disk, renamed over the old file and the folder is flushed, so a crash at any instant
/// leaves the old or the new file, never a torn one; temporary files of a crashed process are removed at the
/// next start. A link is written through to its target. A corrupt or unreadable file gives defaults, one
/// warning, and is kept beside (<see cref="SettingsBackup"/>). A file this store must not replace (of a newer
/// version, read-only, not a regular file) is left as it is: the settings then live in memory for the session,
/// with one warning. A store without a path lives in memory only (tests).
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    /// <summary>The file read and written: <see cref="FilePath"/> with links followed.</summary>
    private string? _target;

    // Kept between saves (a match's result is saved in its last frame): the file's bytes are composed in one
    // buffer by one writer, and the folder and temporary name are worked out once for the target.
    private readonly ArrayBufferWriter<byte> _bytes = new(1024);
    private Utf8JsonWriter? _json;
    private string? _pathsFor;
    private string _dir = string.Empty;
    private string _temp = string.Empty;

    private SettingsStore(string? path)
    {
        FilePath = path;
        _target = path;
    }

    /// <summary>The settings file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Whether changes reach the disk (false in memory and for a file that must be left alone).</summary>
    public bool Saves => _target != null;

    /// <summary>A store that never touches the disk.</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens (reads) the settings file at a path; a missing file is an empty store.</summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(Path.GetFullPath(path));
        store.Read();
        return store;
    }

    /// <summary>The settings file in the user's configuration folder (see <see cref="UserFolders"/>).</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.Config(), "settings.json");

    public bool HasKey(string key) => _ints.ContainsKey(key);

    /// <summary>The keys stored, in no set order (a copy: the store may change while the caller walks it).</summary>
    public IReadOnlyList<string> Keys => _ints.Keys.ToArray();

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>Stores a value; it is on disk before this returns (a failed write is logged as an error).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints[key] = value;
        Write();
    }

    /// <summary>Stores several values with one write: on disk together before this returns.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach ((string key, int value) in values)
        {
            ArgumentNullException.ThrowIfNull(key);
            _ints[key] = value;
        }

        Write();
    }

    /// <summary>
    /// Room for <paramref name="keys"/> more keys, so that setting them later (a match's result, at its last frame)
    /// does not grow the table. Nothing is stored or written.
    /// </summary>
    public void MakeRoom(int keys) => _ints.EnsureCapacity(_ints.Count + keys);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key))
        {
            Write();
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        Write();
    }

    private void Read()
    {
        string path = FilePath!;
        string? target = FollowLinks(path, out string? linkProblem);
        if (target == null)
        {
            StayInMemory($"Settings file {path} cannot be followed ({linkProblem}); settings stay in memory and are not saved.");
            return;
        }

        _target = target;
        StaleTempFiles.Remove(target);
        switch (FileKinds.Of(target))
        {
            case FileKind.Missing:
                return;
            case FileKind.Folder:
            case FileKind.Special:
                StayInMemory($"Settings file {path} is not a regular file (a folder, FIFO or device); settings stay in memory and are not saved.");
                return;
        }

        bool readOnly = IsReadOnly(target);
        SettingsFormat.Contents contents;
        try
        {
            long length = new FileInfo(target).Length;
            if (length > SettingsFormat.MaxBytes)
            {
                throw new InvalidDataException($"{length} bytes, more than a settings file holds");
            }

            contents = SettingsFormat.Parse(File.ReadAllBytes(target), target);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            if (readOnly)
            {
                StayInMemory($"Settings file {path} is unreadable ({e.Message}) and read-only; using defaults, the file is left as it is and nothing is saved.");
                return;
            }

            Debug.LogWarning($"Settings file {path} is unreadable ({e.Message}); using defaults, {SettingsBackup.Keep(target)}.");
            return;
        }

        if (contents.NewerVersion is int version)
        {
            StayInMemory($"Settings file {path} is of version {version}, newer than this build reads ({SettingsFormat.Version}); it is left as it is and defaults are used, not saved.");
            return;
        }

        foreach (KeyValuePair<string, int> kv in contents.Ints)
        {
            _ints[kv.Key] = kv.Value;
        }

        if (readOnly)
        {
            StayInMemory($"Settings file {path} is read-only; changes this session are not saved.");
        }
    }

    private void StayInMemory(string warning)
    {
        _target = null;
        Debug.LogWarning(warning);
    }

    /// <summary>The file a path finally names (itself when it is no link); null when the links cannot be followed.</summary>
    private static string? FollowLinks(string path, out string? problem)
    {
        problem = null;
        try
        {
            FileSystemInfo? final = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return final?.FullName ?? path;
        }
        catch (FileNotFoundException)
        {
            return path;
        }
        catch (DirectoryNotFoundException)
        {
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static bool IsReadOnly(string file)
    {
        if (File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly))
        {
            return true;
        }

        // The attribute reflects the process's own rights; a file its owner marked unwritable stays as it is
        // even for a user (root) the system would let through.
        return !OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & UnixFileMode.UserWrite) == 0;
    }

    private void Write()
    {
        if (_target == null)
        {
            return;
        }

        string path = _target;
        if (!ReferenceEquals(_pathsFor, path))
        {
            _pathsFor = path;
            _dir = Path.GetDirectoryName(path)!;
            _temp = Path.Combine(_dir, StaleTempFiles.NameFor(path));
        }

        string dir = _dir;
        string temp = _temp;
        _bytes.ResetWrittenCount();
        if (_json == null)
        {
            _json = new Utf8JsonWriter(_bytes, SettingsFormat.WriterOptions);
        }
        else
        {
            _json.Reset(_bytes);
        }

        SettingsFormat.Write(_json, _ints);
        _json.Flush();
        try
        {
            if (!Directory.Exists(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (SafeFileHandle file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, _bytes.WrittenSpan, 0);
                RandomAccess.FlushToDisk(file);
            }

            // The replacement keeps the rights the user gave the file (a private 0600 stays private).
            if (!OperatingSystem.IsWindows() && File.Exists(path))
            {
                File.SetUnixFileMode(temp, File.GetUnixFileMode(path));
            }

            File.Move(temp, path, overwrite: true);
            FlushFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not save settings to {path}: {e.Message}");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a stray temporary file never replaces the settings.
        }
    }

    /// <summary>Makes the rename itself durable (POSIX: fsync on the folder).</summary>
    private static void FlushFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        int fd = NativeFile.Open(dir, 0);
        if (fd >= 0)
        {
            _ = NativeFile.Fsync(fd);
            _ = NativeFile.Close(fd);
        }
    }
}

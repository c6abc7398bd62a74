using System.Text.Json;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Settings;

/// <summary>
/// Persistent integer settings in one JSON file. Every write goes to a temporary file in the same folder,
/// is flushed to disk, renamed over the old file and the folder is flushed, so a crash at any instant
/// leaves the old or the new file, never a torn one. A corrupt or unreadable file gives defaults, one
/// warning, and is kept beside as ".bak". A store without a path lives in memory only (tests).
/// </summary>
public sealed class SettingsStore
{
    private const string FileFormat = "bumblefest-settings";
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    private SettingsStore(string? path) => FilePath = path;

    /// <summary>The settings file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>A store that never touches the disk.</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens (reads) the settings file at a path; a missing file is an empty store.</summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(Path.GetFullPath(path));
        store.Read();
        return store;
    }

    /// <summary>The settings file in the user's configuration folder (XDG on Linux).</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(root, "bumblefest", "settings.json");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>Stores a value; it is on disk before this returns (a failed write is logged as an error).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints[key] = value;
        Write();
    }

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
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("ints", out JsonElement ints) || ints.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("expected an object with an \"ints\" object");
            }

            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    throw new InvalidDataException($"\"{p.Name}\" is not a 32-bit integer");
                }

                read[p.Name] = v;
            }

            foreach (KeyValuePair<string, int> kv in read)
            {
                _ints[kv.Key] = kv.Value;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            string backup = path + ".bak";
            string kept;
            try
            {
                File.Copy(path, backup, overwrite: true);
                kept = $"kept as {backup}";
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                kept = $"could not keep a copy: {copyError.Message}";
            }

            Debug.LogWarning($"Settings file {path} is unreadable ({e.Message}); using defaults, {kept}.");
        }
    }

    private void Write()
    {
        if (FilePath == null)
        {
            return;
        }

        string path = FilePath;
        string dir = Path.GetDirectoryName(path)!;
        string temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteString("format", FileFormat);
                    json.WriteNumber("version", 1);
                    json.WriteStartObject("ints");
                    foreach (KeyValuePair<string, int> kv in _ints)
                    {
                        json.WriteNumber(kv.Key, kv.Value);
                    }

                    json.WriteEndObject();
                    json.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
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

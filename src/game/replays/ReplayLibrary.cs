using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Replay;

namespace Bumblefest.Game.Replays;

/// <summary>
/// The replays kept on this machine: one file a match, numbered in the order played ("match-000042.bfreplay"),
/// the newest <see cref="Keep"/> kept. The folder is the host's to set (the user's data folder); names are
/// always ours, so no file can choose where anything is written or read.
/// </summary>
public static class ReplayLibrary
{
    /// <summary>Replays kept; saving one more deletes the oldest.</summary>
    public const int Keep = 20;

    public const string Extension = ".bfreplay";

    private const string Prefix = "match-";

    /// <summary>Where replays are kept; null: none are (tests, benchmarks).</summary>
    public static string? Folder { get; set; }

    /// <summary>The folder for a data home ($XDG_DATA_HOME when set and absolute) and a home folder.</summary>
    public static string DefaultFolder(string? dataHome, string home)
    {
        string root = !string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome) ? dataHome : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "bumblefest", "replays");
    }

    /// <summary>The newest replay's path, or null when there is none.</summary>
    public static string? Last
    {
        get
        {
            IReadOnlyList<string> all = List();
            return all.Count > 0 ? all[0] : null;
        }
    }

    /// <summary>Kept replays, newest first.</summary>
    public static IReadOnlyList<string> List()
    {
        var found = new List<(int Number, string Path)>();
        if (Folder == null || !Directory.Exists(Folder))
        {
            return Array.Empty<string>();
        }

        try
        {
            foreach (string path in Directory.EnumerateFiles(Folder, Prefix + "*" + Extension))
            {
                if (Number(Path.GetFileName(path)) is int n)
                {
                    found.Add((n, path));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Replays folder {Folder} cannot be listed: {e.Message}");
        }

        found.Sort(static (a, b) => b.Number.CompareTo(a.Number));
        var paths = new string[found.Count];
        for (int i = 0; i < paths.Length; i++)
        {
            paths[i] = found[i].Path;
        }

        return paths;
    }

    /// <summary>Writes a finished match as the newest replay and deletes those past <see cref="Keep"/>; a failure is one warning.</summary>
    public static string? Save(ReplayFile replay)
    {
        if (Folder == null || replay.FrameCount == 0)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            IReadOnlyList<string> kept = List();
            int next = kept.Count > 0 ? (Number(Path.GetFileName(kept[0])) ?? 0) + 1 : 1;
            string path = Path.Combine(Folder, Prefix + next.ToString("D6", CultureInfo.InvariantCulture) + Extension);
            replay.Write(path);
            for (int i = Keep - 1; i < kept.Count; i++)
            {
                File.Delete(kept[i]);
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Replay not saved in {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The number in one of our file names, or null for any other name.</summary>
    private static int? Number(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal))
        {
            return null;
        }

        ReadOnlySpan<char> digits = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length);
        return digits.Length is > 0 and <= 9 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}

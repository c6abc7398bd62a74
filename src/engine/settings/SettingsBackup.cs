using System.Globalization;

namespace Bumblefest.Engine.Settings;

/// <summary>
/// Keeps an unreadable settings file beside it as <c>settings.json.20261225-144800-123-01.bak</c>, the newest few
/// only, so a second bad file does not erase the first one's evidence and a loop of bad files fills no disk.
/// </summary>
internal static class SettingsBackup
{
    public const int Kept = 3;

    /// <summary>Moves the file aside (the next save writes a fresh one); returns what was done, for the warning.</summary>
    public static string Keep(string file)
    {
        string dir = Path.GetDirectoryName(file)!;
        string name = Path.GetFileName(file);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        // Several bad files in one millisecond: the number, one past the highest of that stamp, keeps the names in
        // the order they came (a freed lower number must not be reused, or the newest would sort oldest and go).
        string prefix = $"{name}.{stamp}-";
        int next = 1;
        foreach (string kept in Of(file))
        {
            string other = Path.GetFileName(kept);
            if (other.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(other.AsSpan(prefix.Length, other.Length - prefix.Length - ".bak".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                next = Math.Max(next, n + 1);
            }
        }

        string backup = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{prefix}{next:00}.bak"));

        try
        {
            File.Move(file, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not keep a copy: {e.Message}";
        }

        DropOld(dir, name);
        return $"kept as {backup}";
    }

    /// <summary>The backups of a settings file, oldest first.</summary>
    public static string[] Of(string file)
    {
        string dir = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        string[] all = Directory.GetFiles(dir, Path.GetFileName(file) + ".*.bak");
        Array.Sort(all, StringComparer.Ordinal);
        return all;
    }

    private static void DropOld(string dir, string name)
    {
        string[] all = Of(Path.Combine(dir, name));
        for (int i = 0; i < all.Length - Kept; i++)
        {
            try
            {
                File.Delete(all[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old backup that stays is only clutter.
            }
        }
    }
}

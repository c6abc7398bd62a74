using System.Diagnostics;
using System.Globalization;

namespace Bumblefest.Engine.Settings;

/// <summary>
/// The temporary files a save writes before its rename (<c>.settings.json.PID.tmp</c>): one is left behind only
/// when the process died mid-save. Those of processes that are gone are removed at start; a live process's
/// file may be a save in progress and is left alone.
/// </summary>
internal static class StaleTempFiles
{
    public static string NameFor(string file) => $".{Path.GetFileName(file)}.{Environment.ProcessId}.tmp";

    /// <summary>Removes the temporary files of dead processes beside a settings file; returns how many.</summary>
    public static int Remove(string file)
    {
        string dir = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(dir))
        {
            return 0;
        }

        string prefix = $".{Path.GetFileName(file)}.";
        int removed = 0;
        foreach (string temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            string pidText = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
            if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && IsAlive(pid))
            {
                continue;
            }

            try
            {
                File.Delete(temp);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start; it never replaces the settings.
            }
        }

        return removed;
    }

    private static bool IsAlive(int pid)
    {
        // This process saves synchronously, so a file under its own id is from an earlier process of that id.
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}

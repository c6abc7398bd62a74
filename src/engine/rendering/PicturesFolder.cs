namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Where F12 screenshots go: the user's pictures folder as the desktop names it (XDG_PICTURES_DIR from the
/// environment or from ~/.config/user-dirs.dirs, else ~/Pictures), in a "Bumblefest" folder of its own. Without a
/// home folder they go to the temporary folder, never into the folder the game was started from.
/// </summary>
public static class PicturesFolder
{
    public const string AppFolder = "Bumblefest";

    /// <summary>The folder for this user and process environment.</summary>
    public static string Find() => Find(Environment.GetEnvironmentVariable, ReadUserDirs);

    /// <summary>The folder given an environment lookup and a reader of a user-dirs file (null when missing).</summary>
    public static string Find(Func<string, string?> env, Func<string, string?> readFile)
    {
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            return Path.Combine(Path.GetTempPath(), AppFolder);
        }

        string? pictures = Usable(Expand(env("XDG_PICTURES_DIR"), home), home);
        if (pictures == null)
        {
            string? config = env("XDG_CONFIG_HOME");
            string dirs = Path.Combine(!string.IsNullOrEmpty(config) && Path.IsPathRooted(config) ? config : Path.Combine(home, ".config"), "user-dirs.dirs");
            pictures = Usable(Expand(FromUserDirs(readFile(dirs)), home), home);
        }

        return Path.Combine(pictures ?? Path.Combine(home, "Pictures"), AppFolder);
    }

    /// <summary>The value of XDG_PICTURES_DIR in a user-dirs file: <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>.</summary>
    private static string? FromUserDirs(string? text)
    {
        if (text == null)
        {
            return null;
        }

        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            const string key = "XDG_PICTURES_DIR=";
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                return line[key.Length..].Trim().Trim('"');
            }
        }

        return null;
    }

    private static string? Expand(string? path, string home)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (path.StartsWith("$HOME", StringComparison.Ordinal))
        {
            return home + path[5..];
        }

        return path.StartsWith('~') ? home + path[1..] : path;
    }

    // A relative value, or the home folder itself, means "no pictures folder" to the desktop's own tools.
    private static string? Usable(string? path, string home) =>
        path != null && Path.IsPathRooted(path)
        && Path.TrimEndingDirectorySeparator(path) != Path.TrimEndingDirectorySeparator(home) ? path : null;

    private static string? ReadUserDirs(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}

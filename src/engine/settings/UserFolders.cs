namespace Bumblefest.Engine.Settings;

/// <summary>
/// Where the game keeps the user's files: XDG folders (and their home-folder defaults) on Linux and macOS, the
/// application-data folders on Windows. With no
/// home folder at all (a service, <c>env -i</c>) a folder of the user's own under the system's temporary folder,
/// never a path relative to wherever the game was started.
/// </summary>
public static class UserFolders
{
    /// <summary>The game's configuration folder (settings).</summary>
    public static string Config() => Path.Combine(
        OperatingSystem.IsWindows() ? Windows(Environment.SpecialFolder.ApplicationData) : Root("XDG_CONFIG_HOME", ".config"), "bumblefest");

    /// <summary>The game's state folder (the log).</summary>
    public static string State() => Path.Combine(
        OperatingSystem.IsWindows() ? Windows(Environment.SpecialFolder.LocalApplicationData) : Root("XDG_STATE_HOME", Path.Combine(".local", "state")), "bumblefest");

    /// <summary>Windows keeps these in its own folders, as the settings always were.</summary>
    private static string Windows(Environment.SpecialFolder folder)
    {
        string path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(path) ? path : Path.Combine(Path.GetTempPath(), "bumblefest-" + Environment.UserName);
    }

    private static string Root(string variable, string underHome) => Root(
        Environment.GetEnvironmentVariable(variable),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        underHome);

    /// <summary>The folder from an XDG variable's value and the home folder; relative values count as none.</summary>
    internal static string Root(string? xdg, string? home, string underHome)
    {
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            return Path.Combine(home, underHome);
        }

        return Path.Combine(Path.GetTempPath(), "bumblefest-" + Environment.UserName, underHome);
    }
}

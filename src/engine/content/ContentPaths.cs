namespace Bumblefest.Engine.Content;

/// <summary>Finds the content root: the folder that holds <c>build.json</c>, <c>scenes/</c>, <c>templates/</c> and <c>assets/</c>.</summary>
public static class ContentPaths
{
    /// <summary>The build list's file name in the content root.</summary>
    public const string BuildFile = "build.json";

    /// <summary>
    /// The full path of the content root, or null when none is found. With <paramref name="overridePath"/> only that
    /// folder is tried (as the root itself or as a folder holding <c>content/</c>). Otherwise, in order: a
    /// <c>content/</c> folder beside the executable (<see cref="AppContext.BaseDirectory"/>), then a <c>content/</c>
    /// folder in the current directory or any of its parents, then in the executable's folder's parents — so a
    /// run from the repository (<c>dotnet run --project src/app</c>, tests) finds the repository's content.
    /// </summary>
    public static string? FindRoot(string? overridePath = null)
    {
        if (overridePath != null)
        {
            string full = Path.GetFullPath(overridePath);
            if (File.Exists(Path.Combine(full, BuildFile)))
            {
                return full;
            }

            string nested = Path.Combine(full, "content");
            return File.Exists(Path.Combine(nested, BuildFile)) ? nested : null;
        }

        string baseDir = AppContext.BaseDirectory;
        return Beside(baseDir) ?? Upward(Directory.GetCurrentDirectory()) ?? Upward(baseDir);
    }

    /// <summary>
    /// The one way to find a content file by name (<c>input.json</c>, <c>physics.json</c>): in the content root
    /// <see cref="FindRoot"/> finds, with the same <paramref name="overridePath"/>; null when there is no root or
    /// the root holds no such file.
    /// </summary>
    public static string? FindFile(string name, string? overridePath = null)
    {
        string? root = FindRoot(overridePath);
        string? file = root == null ? null : Path.Combine(root, name);
        return file != null && File.Exists(file) ? file : null;
    }

    private static string? Beside(string dir)
    {
        string candidate = Path.Combine(Path.GetFullPath(dir), "content");
        return File.Exists(Path.Combine(candidate, BuildFile)) ? candidate : null;
    }

    private static string? Upward(string start)
    {
        for (DirectoryInfo? d = new(Path.GetFullPath(start)); d != null; d = d.Parent)
        {
            string? found = Beside(d.FullName);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}

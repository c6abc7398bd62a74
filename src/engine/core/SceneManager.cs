namespace Bumblefest.Engine.Core;

/// <summary>Scene loading for game code: by name or build index, single mode, performed between frames.</summary>
public static class SceneManager
{
    private static EngineRuntime Runtime => EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>The scene that was loaded last.</summary>
    public static Scene GetActiveScene() => Runtime.ActiveScene;

    /// <summary>Scene names of the build list, in build order (empty when scenes are only built in code).</summary>
    public static IReadOnlyList<string> BuildList => Runtime.SceneSource?.BuildList ?? Array.Empty<string>();

    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCountInBuildSettings => Runtime.SceneSource?.BuildList.Count ?? 0;

    /// <summary>Replaces the current scene with the named one at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Runtime.RequestScene(name);
    }

    /// <summary>Replaces the current scene with the one at this build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        IReadOnlyList<string> build = Runtime.SceneSource?.BuildList ?? Array.Empty<string>();
        if ((uint)buildIndex >= (uint)build.Count)
        {
            Debug.LogError($"Scene with build index {buildIndex} is not in the build list ({build.Count} scenes).");
            return;
        }

        Runtime.RequestScene(build[buildIndex]);
    }
}

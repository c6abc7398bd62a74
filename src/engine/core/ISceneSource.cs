namespace Bumblefest.Engine.Core;

/// <summary>Builds scenes by name as detached object trees; the runtime adopts them between frames.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order (build index to name).</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>
    /// Builds every top-level object of the named scene, detached (no hooks run). Throws
    /// <see cref="SceneLoadException"/> when the scene cannot be built; nothing of it is kept then.
    /// </summary>
    IReadOnlyList<GameObject> Build(string sceneName);
}

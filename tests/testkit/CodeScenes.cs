using Bumblefest.Engine.Core;

namespace Bumblefest.Testing;

/// <summary>Scenes built by test code under a name, for scene-load tests.</summary>
public sealed class CodeScenes : ISceneSource
{
    private readonly Dictionary<string, Func<IReadOnlyList<GameObject>>> _scenes = new();
    private readonly List<string> _build = new();

    public IReadOnlyList<string> BuildList => _build;

    /// <summary>Adds a scene; the builder makes detached objects with <see cref="Detached"/>.</summary>
    public CodeScenes Add(string name, Func<IReadOnlyList<GameObject>> build)
    {
        _scenes[name] = build;
        _build.Add(name);
        return this;
    }

    public IReadOnlyList<GameObject> Build(string sceneName) =>
        _scenes.TryGetValue(sceneName, out var b) ? b() : throw new SceneLoadException($"No scene '{sceneName}'.");

    /// <summary>An object that is not yet in any scene, with components of the given types.</summary>
    public static GameObject Detached(string name, params Type[] components)
    {
        var go = new GameObject(name, null);
        foreach (Type t in components)
        {
            go.AddComponent(t);
        }

        return go;
    }
}

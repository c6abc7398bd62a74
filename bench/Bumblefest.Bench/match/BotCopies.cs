using Bumblefest.Engine.Core;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Builds scenes through another source and, in the match scene, fills the manager's bot holder up to a total
/// with copies of the bots it already holds (round robin, named on from the last one), before anything of the
/// scene wakes. The copies are then real match bots: the manager hands them the mode, draws tags among them
/// and places them, and the course start lines them up with the others.
/// </summary>
internal sealed class BotCopies : ISceneSource
{
    private readonly ISceneSource _inner;
    private readonly string _matchScene;
    private readonly int _total;

    public BotCopies(ISceneSource inner, string matchScene, int total)
    {
        _inner = inner;
        _matchScene = matchScene;
        _total = total;
    }

    public IReadOnlyList<string> BuildList => _inner.BuildList;

    public IReadOnlyList<GameObject> Build(string sceneName)
    {
        IReadOnlyList<GameObject> objects = _inner.Build(sceneName);
        if (sceneName != _matchScene)
        {
            return objects;
        }

        Transform holder = FindHolder(objects) ?? throw new SceneLoadException($"{sceneName}: no match manager with a bot holder to copy bots into.");
        int own = holder.ChildCount;
        if (own == 0 || own > _total)
        {
            throw new SceneLoadException($"{sceneName} holds {own} bots; copies can only add to them (asked for {_total}).");
        }

        for (int i = own; i < _total; i++)
        {
            GameObject copy = ObjectCloner.Clone(holder.GetChild(i % own).GameObject);
            copy.Name = $"Bot {i + 1}";
            copy.Transform.SetParent(holder, false);
        }

        return objects;
    }

    private static Transform? FindHolder(IReadOnlyList<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameManager? manager = objects[i].GetComponentInChildren<GameManager>(includeInactive: true);
            if (manager?.allAIHolder != null)
            {
                return manager.allAIHolder;
            }
        }

        return null;
    }
}

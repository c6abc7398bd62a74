using Bumblefest.Game.Art;
using Bumblefest.Game.Art.Sounds;

namespace Bumblefest.Game;

/// <summary>What the game registers with the engine at start-up: its generated art and sounds.</summary>
public static class GameModule
{
    private static bool _registered;

    /// <summary>Registers the game's assets once per process; later calls do nothing.</summary>
    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        ArtCatalog.Register();
        GameSounds.Register();
    }
}

using Bumblefest.Game.Art;
using Bumblefest.Game.Art.Sounds;

namespace Bumblefest.Game;

/// <summary>What the game registers with the engine at start-up: its generated art and sounds, and the ground its shadows lie on.</summary>
public static class GameModule
{
    private static bool _registered;

    /// <summary>Registers the game's assets once per process (later calls only put back a shadow probe someone cleared).</summary>
    public static void Register()
    {
        ShadowGround.Install();
        if (_registered)
        {
            return;
        }

        _registered = true;
        ArtCatalog.Register();
        GameSounds.Register();
    }
}

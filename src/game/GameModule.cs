using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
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

    /// <summary>
    /// Starts, on workers, what a fresh process does behind its first scene load: the sounds (so the scene that asks
    /// for music finds it made), the table of content types, and compiling the engine's, the physics library's and
    /// the game's code (so the first match does not stop to compile it). The game's program calls it as it starts,
    /// and so does the bench's fresh-process child, so that it times the start the player gets. Registers first.
    /// </summary>
    public static void StartBackgroundWork()
    {
        Register();
        _ = GameSounds.PrewarmInBackground();
        _ = ContentTypes.PrepareInBackground();
        CodeWarmup.Start(new[] { typeof(EngineRuntime).Assembly, PhysicsWorld.LibraryAssembly, typeof(GameModule).Assembly });
    }
}

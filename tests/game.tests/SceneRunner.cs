using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Game;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;

// In the test kit's namespace, so a game test reaches it through the same using as the rest of the kit.
namespace Bumblefest.Testing;

/// <summary>
/// The engine's test runner with the game's process-wide singletons reset on creation and on dispose.
/// <see cref="ForGame"/> sets it up as the game host does: the repository's content, the game's art and
/// sounds, physics settings and input bindings (held keys then feed the named axes too) with the stored rebinds.
/// </summary>
public sealed class SceneRunner : EngineRunner
{
    private static readonly Action _resetGameState = ResetGameState;

    public SceneRunner(int seed = 1, float frameTime = 1f / 60f, ISceneSource? scenes = null)
        : base(seed, frameTime, scenes, _resetGameState)
    {
    }

    /// <summary>
    /// A runner over the repository's content, set up as the game host sets itself up; with
    /// <paramref name="settingsFile"/>, the settings are that file's (opened before the rebinds are applied, as
    /// at start), else in memory.
    /// </summary>
    public static SceneRunner ForGame(int seed = 1, float frameTime = 1f / 60f, string? settingsFile = null)
    {
        string root = ContentPaths.FindRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder.");
        GameModule.Register();
        PhysicsSettings.Load(Path.Combine(root, "physics.json"));
        var runner = new SceneRunner(seed, frameTime, new ContentSceneSource(root));
        if (settingsFile != null)
        {
            PlayerPrefs.Store = SettingsStore.Open(settingsFile);
        }

        var bindings = InputBindings.Load(Path.Combine(root, "input.json"));
        runner.UseBindings(bindings);
        ControlBindings.ApplyStored(bindings);
        return runner;
    }

    /// <summary>The game's singletons start every test fresh.</summary>
    private static void ResetGameState()
    {
        AdsManager.instance = null;
        GameManager.instance = null;
        GameSettings.ResetApplied();
    }
}

using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Game;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Match;

/// <summary>
/// The game as the host runs it headless, built the same way: the seeded shared generator, the game's art and
/// sounds, a settings store (in memory here, so every run starts from no stored values), the repository's
/// scenes (one source per process, as the host has), physics settings, input from no device with the content's bindings, silent audio, and the autopilot
/// when asked. The process-wide singletons and the ad service start fresh; frames run at a fixed 1/60 s.
/// One at a time per process, like the host.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const string MatchScene = "Bumblefest_Quillmor_Map_76";
    public const float FrameTime = 1f / 60f;

    private static string? _root;
    private static InputBindings? _bindings;
    private static ContentSceneSource? _content;

    /// <param name="seed">Seed of the shared generator.</param>
    /// <param name="bots">Bots in the match scene: above the scene's own count, copies of its bots are added.</param>
    /// <param name="autopilot">Whether the autopilot steers the player and presses Play in the menu.</param>
    /// <param name="deterministic">
    /// Forces the physics' deterministic solve order whatever content/physics.json says, so a seed repeats
    /// across processes; false keeps the content's settings, as the host runs.
    /// </param>
    /// <param name="script">Scripted keys from the first frame on (a visit to another scene first); none: no device.</param>
    public HeadlessGame(int seed, int bots = 0, bool autopilot = true, bool deterministic = false, InputScript? script = null)
    {
        Debug.ConsoleOutput = false;
        AdService.Reset();
        AdsManager.instance = null;
        GameManager.instance = null;
        Application.ResetQuit();
        Input.State = new InputState();

        Random.InitState(seed);
        GameModule.Register();
        PlayerPrefs.Store = SettingsStore.InMemory();
        ISceneSource scenes = Content;
        if (bots > 0)
        {
            scenes = new BotCopies(scenes, MatchScene, bots);
        }

        Runtime = new EngineRuntime(scenes);
        PhysicsSettings physics = PhysicsSettings.Load(Path.Combine(Root, "physics.json"));
        if (deterministic && !physics.Deterministic)
        {
            WithDeterministicSolve(physics).Apply();
        }

        Deterministic = PhysicsSettings.Current.Deterministic;
        Runtime.AddSystem(script != null ? new InputSystem(new ScriptedInputBackend(script), Bindings) : InputSystem.Create(window: false, Bindings));
        Runtime.AddSystem(AudioSystem.Create(window: false));
        if (autopilot)
        {
            Runtime.AddSystem(new Autopilot(seed));
        }
    }

    /// <summary>The content folder (the one holding build.json).</summary>
    public static string Root => _root ??= ContentPaths.FindRoot() ?? throw new InvalidOperationException("content/build.json not found");

    /// <summary>
    /// The content's scenes, one source for the process as the host keeps one: templates and data assets read
    /// once stay read, so a warm process's scene load is what the host's next match pays, not a first read of
    /// every template file.
    /// </summary>
    private static ContentSceneSource Content => _content ??= new ContentSceneSource(Root);

    private static InputBindings Bindings => _bindings ??= InputBindings.Load(Path.Combine(Root, "input.json"));

    public EngineRuntime Runtime { get; }

    /// <summary>Whether the physics solves in its deterministic order in this run.</summary>
    public bool Deterministic { get; }

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    /// <summary>Stores the mode counter and loads the match scene now.</summary>
    public void LoadMatch(int gameType)
    {
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        Runtime.LoadSceneNow(MatchScene);
    }

    /// <summary>Loads the first scene of the build list now, as the host does without --scene.</summary>
    public void LoadFirstScene() => Runtime.LoadSceneNow(Runtime.SceneSource!.BuildList[0]);

    public void Frame() => Runtime.Frame(FrameTime);

    private static PhysicsSettings WithDeterministicSolve(PhysicsSettings s) => new()
    {
        Layers = s.Layers,
        IgnoredLayerPairs = s.IgnoredLayerPairs,
        Gravity = s.Gravity,
        Substeps = s.Substeps,
        SolverIterations = s.SolverIterations,
        RelaxationIterations = s.RelaxationIterations,
        Multithreaded = s.Multithreaded,
        Deterministic = true,
        AuxiliaryContactPoints = s.AuxiliaryContactPoints,
        ClosedFormContacts = s.ClosedFormContacts,
    };

    public void Dispose()
    {
        Runtime.Dispose();
        AdService.Reset();
        AdsManager.instance = null;
        GameManager.instance = null;
    }
}

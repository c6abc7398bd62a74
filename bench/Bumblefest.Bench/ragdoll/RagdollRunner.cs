using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Game;
using Bumblefest.Game.Ragdoll;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Ragdoll;

/// <summary>
/// The playground scene headless at 60 frames a second (physics at its own 50 Hz), both characters driven by a
/// <see cref="RagdollCourse"/> each through keys written straight into the input snapshot, as the host's devices
/// would. Seeded; the physics solves in its deterministic order.
/// </summary>
internal sealed class RagdollRunner : IDisposable
{
    public const string Scene = "playground";
    public const float FrameTime = 1f / 60f;

    public RagdollRunner(int seed)
    {
        Debug.ConsoleOutput = false;
        InputReader.instance = null;
        Input.State = new InputState();
        Random.InitState(seed);
        GameModule.Register();
        PlayerPrefs.Store = SettingsStore.InMemory();
        string root = ContentPaths.FindRoot() ?? throw new InvalidOperationException("content/build.json not found");
        Runtime = new EngineRuntime(new ContentSceneSource(root));
        PhysicsSettings.Load(Path.Combine(root, "physics.json"));
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        Runtime.LoadSceneNow(Scene);
        Courses = [new RagdollCourse(Find("Player 1"), RagdollCourse.Player1Keys, -1f), new RagdollCourse(Find("Player 2"), RagdollCourse.Player2Keys, 1f)];
        Runtime.Profile = new FrameProfile();
    }

    public EngineRuntime Runtime { get; }

    public RagdollCourse[] Courses { get; }

    /// <summary>No keys at all: the characters only stand (for tuning).</summary>
    public bool Idle { get; init; }

    /// <summary>One frame: each course writes its keys, then the engine runs.</summary>
    public void Frame()
    {
        Input.State.BeginFrame();
        foreach (RagdollCourse c in Courses)
        {
            if (!Idle)
            {
                c.Drive(Input.State, Engine.Core.Time.GameTime);
            }
        }

        Runtime.Frame(FrameTime);
        foreach (RagdollCourse c in Courses)
        {
            c.Watch(Engine.Core.Time.GameTime);
        }
    }

    /// <summary>Microseconds per physics step so far (the physics system's whole share: sync, step, write-back, events).</summary>
    public double PhysicsMicrosecondsPerStep()
    {
        Runtime.CollectProfile();
        long ticks = Runtime.Profile!.Systems.GetValueOrDefault(nameof(PhysicsWorld));
        long steps = PhysicsWorld.For(Runtime).StepCount;
        return steps == 0 ? 0 : ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / steps;
    }

    private GameObject Find(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the {Scene} scene");

    public void Dispose()
    {
        Runtime.Dispose();
        InputReader.instance = null;
        Input.State = new InputState();
    }
}

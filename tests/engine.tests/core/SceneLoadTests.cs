/*
 * Checks how scene loads replace the running scene, using scenes built in code and a runner that
 * steps frames by hand. The constructor registers three scenes and clears the static singleton,
 * then a test loads by name or index and steps before looking at the result. Both working scenes
 * contain a Keeper, so going from one to the other also exercises survival across loads and the
 * removal of a duplicate.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

public sealed class SceneLoadTests : IDisposable
{
    private readonly CodeScenes _scenes = new();
    private readonly EngineRunner _run;

    public SceneLoadTests()
    {
        // Registration order sets the build indices: menu is 0, match is 1, broken is 2.
        // Reordering these breaks the test that loads by index.
        _scenes.Add("menu", () => new[] { CodeScenes.Detached("Menu"), CodeScenes.Detached("Keeper", typeof(Keeper)) })
            .Add("match", () => new[] { CodeScenes.Detached("Arena"), CodeScenes.Detached("Keeper", typeof(Keeper)) })
            .Add("broken", () => throw new SceneLoadException("broken.scene.json: $.objects[0]: bad"));
        _run = new EngineRunner(scenes: _scenes);
        // The static field outlives a test, so a Keeper left by an earlier one must not be taken
        // for the first here.
        Keeper.instance = null;
    }

    public void Dispose() => _run.Dispose();

    /// <summary>A process-wide singleton in the usual pattern: the first registers, duplicates remove themselves.</summary>
    private sealed class Keeper : Behaviour
    {
        public static Keeper? instance;
        public int awakes;

        protected override void Awake()
        {
            awakes++;
            // Exists rather than a null check: a destroyed Keeper is still a non-null reference,
            // yet a new one has to be able to take its place.
            if (!instance.Exists())
            {
                instance = this;
                DontDestroyOnLoad(GameObject);
            }
            else if (instance != this)
            {
                Destroy(GameObject);
            }
        }
    }

    [Fact]
    public void A_load_happens_between_frames_and_replaces_the_scene_but_keeps_survivors()
    {
        _run.Load("menu");
        Keeper first = Keeper.instance!;
        Assert.Equal("menu", SceneManager.GetActiveScene().Name);

        SceneManager.LoadScene("match");
        // LoadScene only queues the load, so the old scene is still found until the next step.
        Assert.NotNull(GameObject.Find("Menu"));
        _run.Step();

        Assert.Null(GameObject.Find("Menu"));
        Assert.NotNull(GameObject.Find("Arena"));
        Assert.Equal(new Scene("match", 1), SceneManager.GetActiveScene());
        Assert.Same(first, Keeper.instance);
        Assert.False(first.IsDestroyed);

        // One more frame lets the match scene's own Keeper, which called Destroy on itself in
        // Awake, be gone before the count.
        _run.Step();
        Assert.Single(_run.Runtime.Objects, o => o.Name == "Keeper");
    }

    [Fact]
    public void A_destroyed_singleton_counts_as_none()
    {
        _run.Load("menu");
        Keeper first = Keeper.instance!;
        GameObject.Destroy(first.GameObject);
        _run.Step();
        Assert.True(first.IsDestroyed);

        _run.Load("match");
        Assert.NotSame(first, Keeper.instance);
        Assert.True(Keeper.instance.Exists());
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_current_one_running()
    {
        _run.AllowErrors = true;
        _run.Load("menu");
        string? failed = null;
        _run.Runtime.SceneLoadFailed += (name, _) => failed = name;
        SceneManager.LoadScene("broken");
        _run.Step();

        Assert.Equal("broken", failed);
        Assert.NotNull(GameObject.Find("Menu"));
        Assert.Equal("menu", SceneManager.GetActiveScene().Name);
        Assert.Contains(_run.Lines(LogLevel.Error), l => l.Contains("broken.scene.json: $.objects[0]"));
    }

    [Fact]
    public void Loading_by_build_index_and_an_index_outside_the_list()
    {
        _run.AllowErrors = true;
        SceneManager.LoadScene(1);
        _run.Step();
        Assert.Equal("match", SceneManager.GetActiveScene().Name);

        // Indices run from 0 to 2 here, so 7 names no scene: the load logs an error and match
        // stays active.
        SceneManager.LoadScene(7);
        _run.Step();
        Assert.Equal("match", SceneManager.GetActiveScene().Name);
        Assert.Contains(_run.Lines(LogLevel.Error), l => l.Contains("build index 7"));
    }
}

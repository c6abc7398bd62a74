/*
 * Runs content scenes through an engine runner to pin when built objects become live and what a
 * failed load may touch. Each test gets its own runner, whose scenes come from a source over the
 * loader tests' case folder. Build alone returns detached roots, while the runner's Load brings a
 * scene into the runtime and runs its hooks. The static LoaderProbe.awakes is the evidence that
 * hooks ran.
 */
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Testing;
using static Bumblefest.Engine.Tests.Content.ContentFixtures;

namespace Bumblefest.Engine.Tests.Content;

/// <summary>Content scenes handed to a running engine: nothing live before adoption, nothing lost on a failed load.</summary>
public sealed class ContentRuntimeTests : IDisposable
{
    private readonly ContentSceneSource _source;
    private readonly EngineRunner _run;

    public ContentRuntimeTests()
    {
        ContentTypes.RegisterAssembly(typeof(ContentRuntimeTests).Assembly);
        // The counter is static and outlives each test instance; without this reset the exact
        // counts below would depend on which test ran first.
        LoaderProbe.awakes = 0;
        _source = new ContentSceneSource(ContentLoaderTests.Cases);
        _run = new EngineRunner(scenes: _source);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Building_makes_no_live_objects_and_runs_no_hooks_until_the_runtime_adopts()
    {
        // One object already in the runtime makes the list check below exact: Build must neither
        // add its roots nor drop what is there.
        GameObject bystander = _run.Create("Bystander");
        IReadOnlyList<GameObject> roots = _source.Build("refs");

        Assert.All(roots, r => Assert.False(r.IsLive));
        Assert.Equal(new[] { bystander }, _run.Runtime.Objects);
        Assert.Equal(0, LoaderProbe.awakes);

        _run.Load("refs");
        Assert.Equal(1, LoaderProbe.awakes);
        Assert.Equal(new Scene("refs", 0), SceneManager.GetActiveScene());
        Assert.NotNull(GameObject.Find("Hub"));
        Assert.All(_run.Runtime.Objects, o => Assert.True(o.IsLive));
        Assert.Contains(_run.Runtime.Objects, o => o.Name == "Grandchild" && !o.ActiveInHierarchy);
        GameObject prototype = _source.GetTemplate("Turret");
        Assert.False(prototype.IsLive);
        Assert.DoesNotContain(prototype, _run.Runtime.Objects);

        // Copies of the prototype made at run time are live; the prototype stays detached.
        GameObject copy = GameObject.Instantiate(GameObject.Find("Hub")!.GetComponent<LoaderProbe>()!.prefab!);
        Assert.True(copy.IsLive);
        Assert.False(prototype.IsLive);
    }

    [Theory]
    [InlineData("bad/dangling_ref")]
    [InlineData("bad/template_cycle")]
    [InlineData("bad/bad_template_value")]
    [InlineData("bad/malformed")]
    public void A_failed_load_leaves_the_running_scene_as_it_was(string bad)
    {
        _run.AllowErrors = true;
        _run.Load("refs");
        _run.Step(2);
        var before = new List<GameObject>(_run.Runtime.Objects);
        int awakes = LoaderProbe.awakes;

        Assert.Throws<ContentException>(() => _run.Load(bad));
        // The same bad name by the other way in. This call must return without throwing, and the
        // error log read at the end has to name file and path.
        SceneManager.LoadScene(bad);
        _run.Step();

        Assert.Equal(before, _run.Runtime.Objects);
        Assert.All(before, o => Assert.True(o.IsLive && !o.IsDestroyed, o.Name));
        Assert.Equal(awakes, LoaderProbe.awakes);
        Assert.Equal("refs", SceneManager.GetActiveScene().Name);
        Assert.Contains(_run.Lines(LogLevel.Error), l => l.Contains(".json: $", StringComparison.Ordinal));
    }
}

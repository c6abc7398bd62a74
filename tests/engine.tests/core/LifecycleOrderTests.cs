/*
 * Pins down the order of behaviour hooks and the moments at which objects wake, start, stop and
 * go. Recorder behaviours append "label:Hook" to a journal shared by all of them, and each test
 * compares that journal with an expected sequence after stepping frames of 0.02 s. Awake and
 * OnEnable are seen straight after adding a component or activating its object, whereas Start and
 * the per-frame hooks need a step.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly EngineRunner _run = new(frameTime: 0.02f);

    /// <summary>
    /// The journal is static and outlives a test, so it is emptied before each one; leftover
    /// entries would break the exact comparisons and Skip counts.
    /// </summary>
    public LifecycleOrderTests() => Recorder.Journal.Clear();

    public void Dispose() => _run.Dispose();

    private static Recorder Add(GameObject go, string label, bool enabled = true)
    {
        // Label and enabled state are set before the component is added, because Awake and
        // OnEnable can run inside AddComponent.
        var r = new Recorder { label = label, Enabled = enabled };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_once_only_hooks_run_once()
    {
        // Frame time equals the fixed step, so every frame after the first runs exactly one fixed step.
        GameObject go = _run.Create("a");
        Add(go, "a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Journal);

        _run.Step(2);
        Assert.Equal(
            new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:FixedUpdate", "a:Update", "a:LateUpdate" },
            Recorder.Journal);

        // Switching off and on between frames logs OnDisable and OnEnable at once, but must not
        // repeat Awake or Start.
        go.SetActive(false);
        go.SetActive(true);
        // The object still gets the whole next frame; OnDisable and OnDestroy come after its
        // LateUpdate.
        GameObject.Destroy(go);
        _run.Step();
        // The nine entries skipped are those already compared above.
        Assert.Equal(
            new[] { "a:OnDisable", "a:OnEnable", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" },
            Recorder.Journal.Skip(9));
        Assert.True(go.IsDestroyed);
        Assert.Single(Recorder.Journal, "a:Start");
        Assert.Single(Recorder.Journal, "a:Awake");
    }

    [Fact]
    public void A_behaviour_that_starts_disabled_sets_up_when_first_enabled()
    {
        GameObject go = _run.Create("d");
        Recorder r = Add(go, "d", enabled: false);
        // Being disabled holds back OnEnable, Start and the per-frame hooks, but not Awake.
        _run.Step(3);
        Assert.Equal(new[] { "d:Awake" }, Recorder.Journal);

        r.Enabled = true;
        Assert.Equal(new[] { "d:Awake", "d:OnEnable" }, Recorder.Journal);
        _run.Step();
        Assert.Equal(new[] { "d:Awake", "d:OnEnable", "d:Start", "d:FixedUpdate", "d:Update", "d:LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Objects_inactive_at_creation_wake_when_a_parent_activates_them()
    {
        GameObject parent = _run.Create("p");
        parent.SetActive(false);
        GameObject child = _run.Create("c");
        // The child must be under the inactive parent before the recorder is added, or it would
        // wake immediately.
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        Assert.Empty(Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Destroyed_during_its_own_update_finishes_the_frame_then_goes()
    {
        GameObject go = _run.Create("x");
        Add(go, "x").onUpdate = r => GameObject.Destroy(r.GameObject);
        GameObject other = _run.Create("y");
        Add(other, "y");
        // The second frame shows that x is gone: y updates twice and x only once.
        _run.Step(2);

        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("x"));
        Assert.Equal(1, Recorder.Journal.Count(s => s == "x:Update"));
        Assert.Equal(1, Recorder.Journal.Count(s => s == "x:LateUpdate"));
        Assert.Equal(2, Recorder.Journal.Count(s => s == "y:Update"));
        int destroyAt = Recorder.Journal.IndexOf("x:OnDestroy");
        // IndexOf gives the first match, so this compares with y's LateUpdate of the first frame.
        // A missing OnDestroy gives -1 and fails too.
        Assert.True(destroyAt > Recorder.Journal.IndexOf("y:LateUpdate"), "destroyed after the frame's last phase");
    }

    [Fact]
    public void Created_during_another_update_wakes_at_once_and_starts_next_frame()
    {
        int spawned = 0;
        GameObject go = _run.Create("s");
        Add(go, "s").onUpdate = r =>
        {
            // Spawns on the first update only, so the second frame's journal holds just one new
            // object.
            if (spawned++ == 0)
            {
                Add(new GameObject("n"), "n");
            }
        };
        _run.Step();
        // The new object wakes in the middle of Update but gets neither Update nor LateUpdate in
        // that frame.
        Assert.Equal(new[] { "s:Awake", "s:OnEnable", "s:Start", "s:FixedUpdate", "s:Update", "n:Awake", "n:OnEnable", "s:LateUpdate" }, Recorder.Journal);

        _run.Step();
        // After the first frame's eight entries, n starts before any fixed update and then follows
        // s in each phase.
        Assert.Equal(new[] { "n:Start", "s:FixedUpdate", "n:FixedUpdate", "s:Update", "n:Update", "s:LateUpdate", "n:LateUpdate" }, Recorder.Journal.Skip(8));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        _run.AllowErrors = true;
        GameObject go = _run.Create("boom");
        Add(go, "boom").onUpdate = _ => throw new InvalidOperationException("kaput");
        Add(_run.Create("after"), "after");
        _run.Step(2);

        Assert.Equal(2, Recorder.Journal.Count(s => s == "after:Update"));
        // The hook throws whenever it runs, so equal messages are merged and only their text is
        // checked.
        string error = Assert.Single(_run.Lines(LogLevel.Error).Distinct());
        Assert.Contains("Update of 'boom' (Recorder)", error);
        Assert.Contains("kaput", error);
    }

    [Fact]
    public void Disabling_stops_per_frame_hooks_without_destroying()
    {
        GameObject go = _run.Create("t");
        Recorder r = Add(go, "t");
        _run.Step();
        r.Enabled = false;
        _run.Step(3);
        Assert.Equal(1, Recorder.Journal.Count(s => s == "t:Update"));
        // Still the last entry after three more frames, so no hook ran once it was disabled.
        Assert.Equal("t:OnDisable", Recorder.Journal[^1]);
        Assert.False(r.IsDestroyed);
    }

    [Fact]
    public void An_object_that_removes_itself_in_awake_never_starts_or_updates()
    {
        GameObject go = _run.Create("dup");
        // Built without the Add helper because onAwake has to be set before AddComponent, which
        // runs Awake.
        go.AddComponent(new Recorder { label = "dup", onAwake = r => GameObject.Destroy(r.GameObject) });
        _run.Step(2);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain("dup:Start", Recorder.Journal);
        Assert.DoesNotContain("dup:Update", Recorder.Journal);
    }
}

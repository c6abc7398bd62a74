/*
 * Checks when coroutines resume by stepping an engine in 0.1 s frames and comparing the logged
 * lines with exact expected ones. Most tests start Wait on a Host, which writes a begin line and
 * an end line around a single WaitForSeconds, each stamped with game time. Steps advance the clock
 * only when a test asks for them, so the log's order and times are repeatable.
 */
using System.Collections;
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

public sealed class CoroutineTimingTests : IDisposable
{
    private readonly EngineRunner _run = new(frameTime: 0.1f);

    public void Dispose() => _run.Dispose();

    private sealed class Host : Behaviour
    {
    }

    private static IEnumerator Wait(List<string> log, string name, float seconds)
    {
        log.Add($"{name} begin {Time.GameTime:0.00}");
        yield return new WaitForSeconds(seconds);
        log.Add($"{name} end {Time.GameTime:0.00}");
    }

    [Theory]
    [InlineData(1f, 1f, 1.0f)]
    [InlineData(0.5f, 1f, 2.0f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 0.25f, 0.3f)]
    public void A_wait_ends_after_its_game_time_under_a_time_scale(float timeScale, float wait, float expectedRealSeconds)
    {
        Time.TimeScale = timeScale;
        var log = new List<string>();
        Host h = _run.Create("h").AddComponent<Host>();
        h.StartCoroutine(Wait(log, "a", wait));
        Assert.Equal(new[] { "a begin 0.00" }, log);

        // At scale 1 a wait of 0.25 ends on the third frame, since 0.2 is short of it and 0.3 is
        // not. At scale 0.5 each frame adds 0.05 of game time, so a wait of 1 takes 20 frames, or
        // 2.0 s.
        int frames = _run.StepUntil(() => log.Count == 2, 100, "wait to end");

        // Resumes on the first frame whose game time has reached the wait; frames are 0.1 s of real time.
        Assert.Equal(expectedRealSeconds, frames * 0.1f, 3);
        Assert.Equal($"a end {expectedRealSeconds * timeScale:0.00}", log[1]);
    }

    [Fact]
    public void Two_sequences_on_one_behaviour_run_side_by_side()
    {
        var log = new List<string>();
        Host h = _run.Create("h").AddComponent<Host>();
        h.StartCoroutine(Wait(log, "long", 1f));
        _run.Step(3);
        h.StartCoroutine(Wait(log, "short", 0.2f));
        _run.StepSeconds(1.2f);
        Assert.Equal(new[] { "long begin 0.00", "short begin 0.30", "short end 0.50", "long end 1.00" }, log);
    }

    [Fact]
    public void A_sequence_stops_with_its_object_deactivated_or_destroyed()
    {
        var log = new List<string>();
        GameObject a = _run.Create("a");
        GameObject b = _run.Create("b");
        a.AddComponent<Host>().StartCoroutine(Wait(log, "a", 0.5f));
        b.AddComponent<Host>().StartCoroutine(Wait(log, "b", 0.5f));
        // Both begin lines are already logged here, because StartCoroutine runs up to the first
        // yield at once.
        a.SetActive(false);
        GameObject.Destroy(b);
        _run.StepSeconds(1f);
        // Reactivating must not revive the old sequence: another full second passes its 0.5 s wait
        // and still no end line may appear.
        a.SetActive(true);
        _run.StepSeconds(1f);
        Assert.Equal(new[] { "a begin 0.00", "b begin 0.00" }, log);
    }

    [Fact]
    public void Yield_null_resumes_next_frame_and_nested_sequences_finish_first()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner " + Time.FrameCount);
            yield return null;
            log.Add("inner done " + Time.FrameCount);
        }

        IEnumerator Outer()
        {
            yield return null;
            log.Add("outer " + Time.FrameCount);
            yield return Inner();
            log.Add("outer done " + Time.FrameCount);
        }

        _run.Step();
        // Inner begins in the frame Outer yields it, and Outer goes on in the frame Inner ends, so
        // nesting costs no extra frame.
        _run.Create("h").AddComponent<Host>().StartCoroutine(Outer());
        _run.Step(3);
        Assert.Equal(new[] { "outer 1", "inner 1", "inner done 2", "outer done 2" }, log);
    }
}

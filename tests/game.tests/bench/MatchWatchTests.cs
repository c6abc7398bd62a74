/*
 * Runs matches in a MatchRig one frame at a time and checks what a MatchWatch says about them: how
 * the match ended, who finished and who fell. The tests load a mode, attach the watch to the rig's
 * runtime, start play, then cause events either by launching contestants into trigger zones or by
 * calling GameDone directly. The helpers hand each stepped frame to the watch through AfterFrame,
 * so its readings build up over the run. One table test calls Classify alone, without a match.
 */
using System.Numerics;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Bench;

/// <summary>How the bench's match watch reads a match: the outcome from the result and the way out, finishes and falls.</summary>
public sealed class MatchWatchTests
{
    /// <summary>
    /// A won result belongs with the ad break and a lost one with the menu. With no way out, the
    /// answer depends on the result: NoExit if one was set, NoEnd if not. The remaining rows pair a
    /// result with a way out that does not fit it, such as a loss followed by the ad break, and
    /// give Other.
    /// </summary>
    [Theory]
    [InlineData(true, true, MatchExit.AdBreak, MatchOutcome.Won)]
    [InlineData(true, false, MatchExit.Menu, MatchOutcome.Lost)]
    [InlineData(false, false, MatchExit.None, MatchOutcome.NoEnd)]
    [InlineData(true, true, MatchExit.None, MatchOutcome.NoExit)]
    [InlineData(true, false, MatchExit.None, MatchOutcome.NoExit)]
    [InlineData(true, false, MatchExit.AdBreak, MatchOutcome.Other)]
    [InlineData(false, false, MatchExit.AdBreak, MatchOutcome.Other)]
    [InlineData(true, true, MatchExit.Menu, MatchOutcome.Other)]
    [InlineData(false, false, MatchExit.Menu, MatchOutcome.Other)]
    [InlineData(true, true, MatchExit.OtherScene, MatchOutcome.Other)]
    public void The_outcome_needs_a_result_and_the_way_out_that_belongs_to_it(bool resultSet, bool won, MatchExit exit, MatchOutcome outcome)
    {
        Assert.Equal(outcome, MatchWatch.Classify(resultSet, won, exit));
    }

    [Fact]
    public void A_fruit_drop_won_at_the_finish_counts_the_bot_that_finished_and_the_bot_that_went_out()
    {
        using var rig = new MatchRig(bots: 3) { WithAds = true };
        rig.Load(4);
        // Declared after the rig, so it is disposed first, while the runtime it was built on still
        // exists.
        using var watch = new MatchWatch(rig.Run.Runtime);
        Step(rig, watch, 2);
        rig.StartPlay();
        Step(rig, watch, 1);
        Assert.True(watch.Started);
        // The zones are 10 wide and 40 apart, covering x from -5 to 5 and from 35 to 45, so a
        // contestant dropped over one cannot touch the other.
        Zone(rig, "FinishLine", new Vector3(0f, -10f, 0f));
        Zone(rig, "OffGround", new Vector3(40f, -10f, 0f));

        MatchRig.Launch(rig.Bots[0], new Vector3(0f, -6f, 0f), new Vector3(0f, -10f, 0f));
        MatchRig.Launch(rig.Bots[1], new Vector3(40f, -6f, 0f), new Vector3(0f, -10f, 0f));
        Step(rig, watch, 30);
        // Going out switches the bot off in this mode. Neither that nor the other bot's finish
        // sets a result, which here waits for the player.
        Assert.False(rig.Bots[1].GameObject.ActiveSelf);
        Assert.False(watch.ResultSet);

        MatchRig.Launch(rig.Player, new Vector3(0f, -6f, 0f), new Vector3(0f, -10f, 0f));
        float playBefore = watch.PlaySeconds;
        Step(rig, watch, 30);
        Assert.True(watch.ResultSet);
        // Thirty frames are about 0.5 s, so the play clock may gain that much and a small margin,
        // or less if it stops at the result.
        Assert.InRange(watch.PlaySeconds, playBefore, playBefore + 0.7f);

        // Bot 3 reaches the finish after the result: counted at the result, it is not.
        MatchRig.Launch(rig.Bots[2], new Vector3(0f, -6f, 0f), new Vector3(0f, -10f, 0f));
        StepUntilLeft(rig, watch, 300);

        Assert.Equal(MatchExit.AdBreak, watch.Exit);
        Assert.Equal(MatchOutcome.Won, watch.Outcome);
        Assert.Equal(4, watch.Mode);
        Assert.Equal(3, watch.Bots);
        Assert.Equal(1, watch.BotsFinished);
        Assert.Equal(1, watch.BotsFell);
        Assert.Equal(1, watch.BotFalls);
        Assert.Equal(0, watch.PlayerFalls);
    }

    [Fact]
    public void On_the_obstacle_course_a_bot_sent_back_twice_is_one_bot_that_fell_twice_and_the_match_does_not_end()
    {
        using var rig = new MatchRig(bots: 2);
        rig.Load(2);
        using var watch = new MatchWatch(rig.Run.Runtime);
        Step(rig, watch, 2);
        rig.StartPlay();
        Zone(rig, "OffGround", new Vector3(0f, -10f, 0f));
        for (int i = 0; i < 2; i++)
        {
            // Each pass needs the bot back at the start, which the distance check proves, so the
            // second launch is a separate fall by the same bot.
            MatchRig.Launch(rig.Bots[0], new Vector3(0f, -6f, 0f), new Vector3(0f, -10f, 0f));
            Step(rig, watch, 30);
            Assert.True(Vector3.Distance(SharedController.ObstacleCourseStart, rig.Bots[0].Transform.Position) < 1e-3f);
        }

        MatchRig.Launch(rig.Player, new Vector3(0f, -6f, 0f), new Vector3(0f, -10f, 0f));
        Step(rig, watch, 30);
        // No result arrives in this match, so the tally is requested by hand before the counts are
        // read.
        watch.Count();

        Assert.Equal(MatchOutcome.NoEnd, watch.Outcome);
        Assert.Equal(1, watch.BotsFell);
        Assert.Equal(2, watch.BotFalls);
        Assert.Equal(1, watch.PlayerFalls);
        Assert.Equal(0, watch.BotsFinished);
    }

    [Theory]
    [InlineData(new[] { false }, MatchOutcome.Lost, MatchExit.Menu)]
    [InlineData(new[] { false, true }, MatchOutcome.Won, MatchExit.AdBreak)]
    [InlineData(new[] { true, false }, MatchOutcome.Lost, MatchExit.Menu)]
    public void The_last_result_before_the_way_out_decides_and_the_first_is_kept(bool[] results, MatchOutcome outcome, MatchExit exit)
    {
        using var rig = new MatchRig(bots: 1, bodies: false) { WithAds = true };
        rig.Load(1);
        using var watch = new MatchWatch(rig.Run.Runtime);
        rig.StartPlay();
        Step(rig, watch, 60);
        foreach (bool won in results)
        {
            rig.Manager.GameDone(won);
            // Ten frames must be shorter than the wait before the way out, or the first result
            // would end the match before the second could replace it. For { true, false },
            // FirstWon stays true while FinalWon is false and the menu follows.
            Step(rig, watch, 10);
        }

        StepUntilLeft(rig, watch, 200);

        Assert.Equal(exit, watch.Exit);
        Assert.Equal(outcome, watch.Outcome);
        Assert.Equal(results[0], watch.FirstWon);
        Assert.Equal(results[^1], watch.FinalWon);
        // Two booleans that must differ: the ad is showing exactly when the way out was not the
        // menu.
        Assert.NotEqual(exit == MatchExit.Menu, AdService.State == AdBreakState.Showing);
    }

    /// <summary>
    /// The tag tells the contestants what the zone means. As a trigger it reports the touch without
    /// blocking the body.
    /// </summary>
    private static void Zone(MatchRig rig, string tag, Vector3 at)
    {
        GameObject zone = rig.Run.Create(tag);
        zone.Tag = tag;
        zone.Transform.Position = at;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 1f, 10f);
        box.IsTrigger = true;
    }

    private static void Step(MatchRig rig, MatchWatch watch, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Run.Step();
            watch.AfterFrame();
        }
    }

    /// <summary>
    /// Ended is tested before each step, so no frame runs after the way out. Running out of frames
    /// does not fail here; the caller's check of Exit has to catch it.
    /// </summary>
    private static void StepUntilLeft(MatchRig rig, MatchWatch watch, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !watch.Ended; i++)
        {
            rig.Run.Step();
            watch.AfterFrame();
        }
    }
}

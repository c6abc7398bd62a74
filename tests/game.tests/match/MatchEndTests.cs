/*
 * Checks how a match ends by driving a MatchRig: a test loads the match scene with a mode counter,
 * brings the match to play, causes a result and steps frames while reading banners, ad state and
 * the active scene. Results come either from calling GameDone directly or, in spinning jump, from
 * switching bots off. Load has to come before StartPlay, because building the scene is what fills
 * in the rig's manager, player and banners. The rig's load counters tell a return to the menu from
 * a second match.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Frontend;

namespace Bumblefest.Game.Tests.Match;

/// <summary>Results: the banners, the two-second delay, the exit to the menu or through the ad break, the spinning-jump win.</summary>
public sealed class MatchEndTests
{
    /// <summary>
    /// The banners add up while the exit follows the last result: with { true, false } both banners
    /// are up, yet the menu loads because the loss came last.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { false, true }, true)]
    [InlineData(new[] { true, false }, false)]
    public void Every_banner_shown_stays_up_and_the_last_result_decides_the_exit_two_seconds_after_the_first(bool[] results, bool won)
    {
        using var rig = new MatchRig(bots: 1, bodies: false) { WithAds = true };
        rig.Load(2);
        rig.StartPlay();
        // The service must be ready before the result; otherwise a win would still be waiting for
        // its break when the two seconds are up.
        rig.Run.StepUntil(AdService.IsReady, 100, "the ad service to get ready");

        foreach (bool result in results)
        {
            rig.Manager.GameDone(result);
            rig.Run.StepSeconds(0.5f);
        }

        Assert.Equal(results.Contains(true), rig.WinBanner.ActiveSelf);
        Assert.Equal(results.Contains(false), rig.LossBanner.ActiveSelf);
        Assert.NotEqual(AdBreakState.Showing, AdService.State);
        // Brings the time since the first result to 1.98 s however many there were: 0.5 + 1.48 for
        // one, 1.0 + 0.98 for two. The 0.1 s step below then crosses the two-second mark.
        rig.Run.StepSeconds(1.98f - (0.5f * results.Length));
        Assert.Equal(MatchRig.MatchScene, rig.ActiveScene);
        Assert.NotEqual(AdBreakState.Showing, AdService.State);

        rig.Run.StepSeconds(0.1f);
        if (won)
        {
            Assert.Equal(AdBreakState.Showing, AdService.State);
            Assert.Equal("video", AdService.ShowingPlacement);
            rig.Run.StepSeconds(1f);
            Assert.Equal(0, rig.MenuLoads);
        }
        else
        {
            Assert.Equal(MatchRig.MenuScene, rig.ActiveScene);
            Assert.NotEqual(AdBreakState.Showing, AdService.State);
        }
    }

    [Fact]
    public void Game_time_stands_still_behind_the_break_so_a_fall_there_cannot_turn_the_win_into_a_loss()
    {
        using var rig = new MatchRig(bots: 1) { WithAds = true };
        rig.Load(4);
        rig.StartPlay();
        rig.Run.StepUntil(AdService.IsReady, 100, "the ad service to get ready");
        rig.Manager.GameDone(true);
        rig.Run.StepUntil(() => AdService.State == AdBreakState.Showing, 200, "the break to show");

        // The player drops through a fall-off zone while the break shows.
        GameObject zone = rig.Run.Create("Zone");
        zone.Tag = "OffGround";
        zone.Transform.Position = new Vector3(0f, -10f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 1f, 10f);
        box.IsTrigger = true;
        // From -6 to the zone's top at -9.5 is 3.5 units, at most 0.35 s at this speed, so the 2.5
        // s stepped below would bring the player into the zone if game time ran.
        MatchRig.Launch(rig.Player, new Vector3(0f, -6f, 0f), new Vector3(0f, -10f, 0f));
        float gameTime = Time.GameTime;
        rig.Run.StepSeconds(2.5f);

        Assert.Equal(gameTime, Time.GameTime);
        Assert.False(rig.LossBanner.ActiveSelf);
        Assert.Equal(0, rig.MenuLoads);
        // The first Load already counted one build of the match scene, so two means the next
        // match.
        rig.Run.StepUntil(() => rig.MatchLoads == 2, 400, "the next match to load");
        Assert.Equal(0, rig.MenuLoads);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_win_keeps_asking_for_the_break_until_one_shows_and_its_end_loads_the_next_mode()
    {
        using var rig = new MatchRig(bots: 1, bodies: false);
        rig.Load(2);
        rig.StartPlay();
        rig.Manager.GameDone(true);
        // Well past the two-second delay: with no ad manager in the scene the win stays in the
        // match instead of falling back to the menu.
        rig.Run.StepSeconds(3f);
        Assert.Equal(MatchRig.MatchScene, rig.ActiveScene);
        Assert.True(rig.WinBanner.ActiveSelf);

        // An ad manager only now: its service gets ready a second later, and the match is still asking.
        rig.Run.Create("Late Ads").AddComponent<AdsManager>().gameId = "1234567";
        rig.Run.StepUntil(() => AdService.State == AdBreakState.Showing, 100, "the break to show");
        rig.Run.StepUntil(() => rig.MatchLoads == 2, 400, "the next match to load");

        // The reload replaced rig.Manager, so this reads the second match. Loading with 2 stored
        // 3; the second load took 3, spinning jump, and stored 4.
        Assert.True(rig.Manager.isSpinningJump);
        Assert.Equal(4, PlayerPrefs.GetInt("GameType", -1));
        Assert.Equal(0, rig.MenuLoads);
    }

    [Fact]
    public void A_result_during_the_countdown_shows_at_once_and_its_delay_counts_from_the_start_of_play()
    {
        using var rig = new MatchRig(bots: 1, bodies: false);
        rig.Load(2);
        rig.Run.Step();
        rig.Manager.GameDone(false);
        Assert.True(rig.LossBanner.ActiveSelf);

        rig.Run.StepUntil(() => rig.Manager.GameStarted, 200, "play to start");
        // Had the delay run from the result, the countdown would have used some of it up and the
        // menu would load before this point.
        rig.Run.StepSeconds(1.96f);
        Assert.Equal(MatchRig.MatchScene, rig.ActiveScene);
        rig.Run.StepSeconds(0.1f);
        Assert.Equal(MatchRig.MenuScene, rig.ActiveScene);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Spinning_jump_with_no_bot_on_the_field_is_won_on_the_first_frame_of_play(int inactiveBots)
    {
        using var rig = new MatchRig(bots: inactiveBots, bodies: false)
        {
            Configure = r => r.Bots.ForEach(b => b.GameObject.SetActive(false)),
        };
        rig.Load(3);
        while (!rig.Manager.GameStarted)
        {
            // Looking before each step pins the win to the very frame that sets GameStarted, not
            // an earlier one.
            Assert.False(rig.WinBanner.ActiveSelf);
            rig.Run.Step();
        }

        Assert.True(rig.WinBanner.ActiveSelf);
        // Winning switches the mode flag off; in the test below it is still on while a bot
        // remains.
        Assert.False(rig.Manager.isSpinningJump);
    }

    [Fact]
    public void Spinning_jump_is_won_on_the_frame_the_last_bot_leaves_the_field()
    {
        using var rig = new MatchRig(bots: 2, bodies: false);
        rig.Load(3);
        rig.StartPlay();
        rig.Bots[0].GameObject.SetActive(false);
        rig.Run.Step(20);
        Assert.False(rig.WinBanner.ActiveSelf);
        Assert.True(rig.Manager.isSpinningJump);

        rig.Bots[1].GameObject.SetActive(false);
        rig.Run.Step();
        Assert.True(rig.WinBanner.ActiveSelf);
        Assert.False(rig.LossBanner.ActiveSelf);
    }
}

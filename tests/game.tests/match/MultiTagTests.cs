/*
 * Checks multi tag at both ends of a match: which bots hold a tag once the scene has loaded, and
 * which banner and scene follow when time runs out. The first test makes the expected draws by
 * hand, reseeds the shared generator and lets the load repeat them, so the order of calls on that
 * generator matters.
 */
namespace Bumblefest.Game.Tests.Match;

/// <summary>Multi tag: the bots that start with a tag, and the end when time runs out.</summary>
public sealed class MultiTagTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(7, 1)]
    [InlineData(7, 2)]
    [InlineData(7, 3)]
    [InlineData(7, 4)]
    public void Half_the_bots_rounded_up_are_drawn_with_repeats_and_only_they_start_tagged(int bots, int seed)
    {
        // The draws come from the shared generator: ⌈N/2⌉ bot indices uniform in [0, N), and nothing else.
        int draws = (bots + 1) / 2;
        Random.InitState(seed);
        var expected = new SortedSet<int>();
        for (int i = 0; i < draws; i++)
        {
            expected.Add(Random.Range(0, bots));
        }

        // One draw past the expected ones; meeting the same number after the load shows that it
        // drew exactly as often.
        int nextDraw = Random.Range(0, 1 << 30);

        using var rig = new MatchRig(bots, bodies: false, seed: seed);
        // Reseeding after the rig is built discards whatever its construction did to the
        // generator.
        Random.InitState(seed);
        rig.Load(0);

        Assert.Equal(nextDraw, Random.Range(0, 1 << 30));
        var tagged = new SortedSet<int>();
        for (int i = 0; i < bots; i++)
        {
            if (rig.Bots[i].hasTag)
            {
                tagged.Add(i);
            }
        }

        Assert.Equal(expected, tagged);
        // Repeats collapse in the set: 7 bots give four draws and one to four tagged bots, while
        // no bots make both bounds 0.
        Assert.InRange(tagged.Count, Math.Min(1, bots), draws);
        Assert.False(rig.Player.hasTag);
        Assert.Empty(rig.Manager.aiTag);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_time_runs_out_the_player_wins_holding_a_tag_and_loses_without_one(bool playerTagged)
    {
        using var rig = new MatchRig(bots: 2, bodies: false);
        rig.Load(0);
        rig.Manager.multiTagDuration = 2f;
        // Set after the load, which leaves the player untagged.
        rig.Player.hasTag = playerTagged;
        rig.StartPlay();

        // 1.9 s stays short of the 2 s limit and the next 0.2 s crosses it.
        rig.Run.StepSeconds(1.9f);
        Assert.False(rig.WinBanner.ActiveSelf || rig.LossBanner.ActiveSelf);
        rig.Run.StepSeconds(0.2f);
        Assert.Equal(playerTagged, rig.WinBanner.ActiveSelf);
        Assert.Equal(!playerTagged, rig.LossBanner.ActiveSelf);

        rig.Run.StepSeconds(2.1f);
        Assert.Equal(playerTagged ? MatchRig.MatchScene : MatchRig.MenuScene, rig.ActiveScene);
    }
}

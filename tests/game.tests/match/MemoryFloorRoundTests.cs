using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Tests.Match;

/// <summary>The round step: reveals and hides, the drop, the next round and the win on the round count.</summary>
public sealed class MemoryFloorRoundTests
{
    /// <summary>Tiles, pictures per round, pool size → tiles shown by each reveal, in turn.</summary>
    public static TheoryData<int, float, int, int[]> Reveals => new()
    {
        { 16, 4f, 5, new[] { 4, 4, 8 } },      // the last two batches come together
        { 18, 4f, 5, new[] { 4, 4, 4, 6 } },   // the last reveal takes the two tiles left over
        { 20, 5f, 4, new[] { 5, 5, 10 } },     // reveals use the whole five even though three pictures were dealt
        { 8, 4f, 5, new[] { 8 } },
        { 6, 4f, 5, new[] { 6 } },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void Each_reveal_shows_the_next_slice_of_the_reveal_order_and_the_last_shows_the_rest(int tiles, float cards, int pool, int[] sizes)
    {
        using var rig = new MemoryFloorRig(tiles, cards, pool);
        rig.StartPlay();
        for (int round = 0; round < 2; round++)
        {
            List<List<int>> batches = rig.WalkShowing();
            Assert.Equal(sizes, batches.Select(b => b.Count));
            int start = 0;
            foreach (List<int> batch in batches)
            {
                Assert.Equal(Enumerable.Range(start, batch.Count), batch);
                start += batch.Count;
            }

            Assert.Equal(tiles, start);
            rig.Run.StepUntil(() => rig.Showing, 200, "the next round");
        }
    }

    [Fact]
    public void Reveals_and_hides_log_their_ranges_and_indices()
    {
        using var rig = new MemoryFloorRig(16, 4f, 5);
        int from = rig.StartPlay();
        rig.WalkShowing();
        var expected = new List<string>();
        void Range(string prefix, int a, int b)
        {
            for (int i = a; i < b; i++)
            {
                expected.Add(prefix + i);
            }
        }

        expected.Add("0 4");
        Range(string.Empty, 0, 4);
        Range("DISABLING: ", 0, 4);
        expected.Add("4 8");
        Range(string.Empty, 4, 8);
        Range("DISABLING: ", 4, 8);
        expected.Add("8 12");
        Range(string.Empty, 8, 16);
        Range("DISABLING: ", 8, 12);
        Range(string.Empty, 12, 16);
        Assert.Equal(expected, rig.Run.Log.Skip(from).Select(l => l.Text));
    }

    [Fact]
    public void The_first_reveal_waits_one_card_time_and_later_showings_start_the_frame_after_their_round()
    {
        using var rig = new MemoryFloorRig(16, 4f, 5, timePerCard: 0.5f);
        rig.StartPlay();
        int frames = rig.Run.StepUntil(() => rig.RevealedNow().Count > 0, 20, "the first reveal");
        Assert.Equal(4, frames);   // 0.5 s at 1/8 s a frame after the frame play started on

        rig.WalkShowing();
        rig.Run.StepUntil(() => rig.Showing, 200, "the next round");
        Assert.Empty(rig.RevealedNow());
        rig.Run.Step();
        Assert.Equal(4, rig.RevealedNow().Count);
    }

    /// <summary>Tiles, pictures per round, pool size → how many tiles at the front of the dealing order stand after the drop.</summary>
    public static TheoryData<int, float, int, int> Drops => new()
    {
        { 16, 4f, 5, 4 },
        { 18, 4f, 5, 4 },    // the two left-over tiles always fall
        { 20, 5f, 4, 4 },    // blocks of six, but only 20 div 5 of the target block stay
        { 16, 4f, 2, 16 },   // a single picture: nobody falls
        { 3, 4f, 5, 0 },     // fewer tiles than pictures: everybody falls
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void At_every_drop_only_the_front_of_the_dealing_order_stands_showing_the_banners_picture(int tiles, float cards, int pool, int standing)
    {
        using var rig = new MemoryFloorRig(tiles, cards, pool, rounds: 5);
        rig.StartPlay();
        for (int round = 0; round < 3; round++)
        {
            rig.WalkShowing();
            Assert.All(rig.Banners, b => Assert.True(b.ActiveSelf));
            Sprite? target = rig.Manager.tempSprites[0];
            Assert.All(rig.Banners, b => Assert.Same(target, b.GetComponent<SpriteRenderer>()!.Sprite));
            Assert.True(rig.Floor.ActiveSelf);
            Assert.All(rig.Tiles, t => Assert.True(t.GameObject.ActiveSelf));

            rig.StepToDrop();
            List<Transform> order = rig.Manager.tempTiles;
            for (int i = 0; i < tiles; i++)
            {
                bool stands = i < standing;
                Assert.Equal(stands, order[i].GameObject.ActiveSelf);
                if (stands)
                {
                    Assert.True(MemoryFloorRig.PictureObject(order[i]).ActiveSelf);
                    Assert.Same(target, MemoryFloorRig.PictureOf(order[i]));
                }
            }

            rig.Run.StepUntil(() => rig.Showing, 200, "the next round");
            Assert.True(rig.Floor.ActiveSelf);
            Assert.All(rig.Banners, b => Assert.False(b.ActiveSelf));
            Assert.All(rig.Tiles, t => Assert.True(t.GameObject.ActiveSelf));
            Assert.All(rig.Tiles, t => Assert.False(MemoryFloorRig.PictureObject(t).ActiveSelf));
        }
    }

    [Fact]
    public void The_drop_comes_after_half_the_pause_and_the_next_round_after_all_of_it()
    {
        using var rig = new MemoryFloorRig(16, 4f, 5, timeInBetweenRounds: 2f);
        rig.StartPlay();
        rig.WalkShowing();

        // The showing ended in the last frame, which still added its 1/8 s to the clock. The round step looks at
        // the clock before adding the frame: more than 1 s at the ninth frame after, more than 2 s eight later.
        Assert.Equal(9, rig.Run.StepUntil(() => !rig.Floor.ActiveSelf, 40, "the drop"));
        Assert.Equal(8, rig.Run.StepUntil(() => rig.Showing, 40, "the next round"));
    }

    /// <summary>Rounds to play → drop phases completed when the match is won.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_match_is_won_when_the_round_count_is_reached(int rounds, int dropPhases)
    {
        using var rig = new MemoryFloorRig(8, 4f, 5, rounds: rounds);
        rig.Run.StepUntil(() => rig.Manager.GameStarted, 200, "play to start");
        Assert.Equal(rounds == 0, rig.Win.ActiveSelf);
        for (int phase = 0; phase < dropPhases; phase++)
        {
            Assert.False(rig.Win.ActiveSelf);
            rig.WalkShowing();
            rig.Run.StepUntil(() => rig.Showing, 200, "the next round");
        }

        Assert.True(rig.Win.ActiveSelf);
    }
}

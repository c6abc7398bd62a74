using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Tests.Match;

/// <summary>The set-up of a memory floor: both tile orders and the pictures dealt in blocks.</summary>
public sealed class MemoryFloorDealingTests
{
    /// <summary>Tiles, pictures per round, pool size → pictures dealt, block size.</summary>
    public static TheoryData<int, float, int, int, int> Deals => new()
    {
        { 16, 4f, 5, 4, 4 },
        { 18, 4f, 5, 4, 4 },   // two tiles left over take the last picture
        { 20, 5f, 4, 3, 6 },   // the pool caps the pictures at three, so blocks of six
        { 16, 4f, 2, 1, 16 },  // one picture for the whole floor
        { 3, 4f, 5, 4, 0 },    // fewer tiles than pictures: every tile takes the last one
    };

    [Theory]
    [MemberData(nameof(Deals))]
    public void Pictures_are_dealt_distinct_in_blocks_along_the_dealing_order_and_hidden(int tiles, float cards, int pool, int dealt, int block)
    {
        using var rig = new MemoryFloorRig(tiles, cards, pool);
        GameManager m = rig.Manager;
        List<Sprite?> pictures = m.tempSprites;

        Assert.Equal(dealt, pictures.Count);
        Assert.Equal(dealt, pictures.Distinct().Count());
        Assert.All(pictures, p => Assert.Contains(p, rig.Pool));
        for (int i = 0; i < tiles; i++)
        {
            int group = block == 0 ? dealt - 1 : Math.Min(i / block, dealt - 1);
            Transform tile = m.tempTiles[i];
            Assert.Same(pictures[group], MemoryFloorRig.PictureOf(tile));
            Assert.False(MemoryFloorRig.PictureObject(tile).ActiveSelf);
        }
    }

    [Fact]
    public void Both_orders_hold_every_tile_once_and_are_shuffled_independently()
    {
        using var rig = new MemoryFloorRig(16, 4f, 5);
        GameManager m = rig.Manager;
        Assert.Equal(rig.Tiles.OrderBy(t => t.GameObject.Name), m.tempTiles.OrderBy(t => t.GameObject.Name));
        Assert.Equal(rig.Tiles.OrderBy(t => t.GameObject.Name), m.tempTiles_2.OrderBy(t => t.GameObject.Name));
        Assert.NotEqual(rig.Tiles, m.tempTiles);
        Assert.NotEqual(m.tempTiles, m.tempTiles_2);
    }

    [Fact]
    public void A_shuffle_draws_one_index_for_each_list_in_turn()
    {
        using var rig = new MemoryFloorRig(6, 2f, 3);
        var a = new List<Transform>(rig.Tiles);
        var b = new List<Transform>(rig.Tiles);
        Random.InitState(42);
        rig.Manager.ShuffleAssignTiles(a, b);

        // The same draws taken by hand: r for the first list, then r2 for the second, at every position.
        var expectA = new List<Transform>(rig.Tiles);
        var expectB = new List<Transform>(rig.Tiles);
        Random.InitState(42);
        for (int i = 0; i < expectA.Count - 1; i++)
        {
            int r = Random.Range(i, expectA.Count);
            (expectA[i], expectA[r]) = (expectA[r], expectA[i]);
            int r2 = Random.Range(i, expectA.Count);
            (expectB[i], expectB[r2]) = (expectB[r2], expectB[i]);
        }

        Assert.Equal(expectA, a);
        Assert.Equal(expectB, b);
    }
}

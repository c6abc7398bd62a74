using System.Numerics;
using System.Reflection;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>Bots on the memory floor: the tile drawn from the front of the dealing order, the wander, heading and waiting states, the jumps.</summary>
public sealed class MemoryFloorBotTests
{
    private static void Floor(AI bot) => bot.isMemoryFloor = true;

    private static bool Flag(AI bot, string name) =>
        (bool)typeof(AI).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bot)!;

    private static (bool RandomJumping, bool HeadToTarget) State(AI bot) => (Flag(bot, "randomJumping"), Flag(bot, "headToTarget"));

    /// <summary>Tiles in a row along z = 10 (tile i at x = i - 8), dealt in that order, under one holder.</summary>
    private static List<Transform> Tiles(BotRig rig, int count, float cardsPerRound)
    {
        Transform holder = rig.Point("Tiles", Vector3.Zero);
        var tiles = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            Transform t = rig.Point($"Tile {i}", new Vector3(i - 8f, 0f, 10f));
            t.SetParent(holder, true);
            tiles.Add(t);
        }

        rig.Manager.tilesHolder = holder;
        rig.Manager.tempTiles = tiles;
        rig.Manager.cardsPerRound = cardsPerRound;
        rig.Manager.stateShowingCards = true;
        return tiles;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(16, 4f, 1, 3)]
    [InlineData(16, 4f, 2, 3)]
    [InlineData(16, 4f, 3, 3)]
    [InlineData(16, 4f, 4, 3)]
    [InlineData(16, 2f, 5, 7)]
    [InlineData(12, 5f, 6, 2)]
    public void When_the_drop_begins_the_bot_runs_to_a_tile_drawn_from_the_front_of_the_dealing_order(int count, float cards, int seed, int highest)
    {
        using var rig = new BotRig();
        List<Transform> tiles = Tiles(rig, count, cards);
        AI bot = rig.Bot(15f, -15f, Floor);
        rig.Run.Step();
        Assert.Equal((true, false), State(bot));

        rig.Manager.stateShowingCards = false;
        Random.InitState(seed);
        float draw = Random.Range(0f, count / cards);
        int expected = (int)draw;
        Random.InitState(seed);
        rig.Run.Step();

        // Only a draw of exactly count / cards would give the index one past the front tiles.
        Assert.InRange(expected, 0, highest);
        Assert.Equal((true, true), State(bot));
        AssertNear(tiles[expected].Position, BotRig.Agent(bot).Destination);

        // The tile is followed on every frame of the drop.
        tiles[expected].Position += new Vector3(0f, 0f, 3f);
        rig.Run.Step();
        AssertNear(tiles[expected].Position, BotRig.Agent(bot).Destination);
        Assert.Equal(BotRig.Agent(bot).Destination, bot.DebugAITarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_showing_sends_a_heading_or_waiting_bot_back_to_wandering_with_one_jump(bool reachTile)
    {
        using var rig = new BotRig();
        List<Transform> tiles = Tiles(rig, 4, 4f);
        tiles[0].Position = new Vector3(6f, 0f, 0f);
        AI bot = rig.Bot(0f, 0f, Floor, controller: true);
        AgentController controls = BotRig.Controls(bot);
        rig.Run.Step();
        Assert.Equal((true, false), State(bot));

        rig.Manager.stateShowingCards = false;
        rig.Run.Step();
        Assert.Equal((true, true), State(bot));
        AssertNear(tiles[0].Position, BotRig.Agent(bot).Destination);
        if (reachTile)
        {
            rig.Run.StepUntil(() => !State(bot).RandomJumping, 300, "the bot to reach its tile");
            Vector3 p = bot.Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(p.X, 0f, p.Z), tiles[0].Position) <= 2f);
            Assert.Equal((false, true), State(bot));

            // A waiting bot's step ends before the destination is copied for display.
            bot.DebugAITarget = new Vector3(99f);
            rig.Run.Step();
            Assert.Equal(new Vector3(99f), bot.DebugAITarget);
        }

        Assert.False(controls.IsJumpRequested);
        rig.Manager.stateShowingCards = true;
        rig.Run.Step();
        Assert.Equal((true, false), State(bot));
        Assert.True(controls.IsJumpRequested);

        // The request is let go on the next frame and, the bot being on the ground, not made again.
        rig.Run.Step();
        Assert.False(controls.IsJumpRequested);
        Assert.True(controls.CanJump);
        Assert.Equal((true, false), State(bot));
    }

    [Fact]
    public void A_wandering_bot_at_its_point_picks_the_next_one_on_the_memory_floor_and_jumps_while_falling()
    {
        using var rig = new BotRig();
        Tiles(rig, 4, 4f);
        AI bot = rig.Bot(0f, 0f, Floor, controller: true);
        rig.Run.Step();

        // Set-up sent it into the tag course's bounds.
        Vector3 start = BotRig.Agent(bot).Destination;
        Assert.InRange(start.X, BotRig.TagBounds[0].X, BotRig.TagBounds[1].X);

        Assert.True(BotRig.Agent(bot).SetDestination(new Vector3(1f, 0f, 1f)));
        rig.Run.Step();
        Vector3 next = BotRig.Agent(bot).Destination;
        Assert.InRange(next.X, BotRig.FloorBounds[0].X, BotRig.FloorBounds[1].X);
        Assert.InRange(next.Z, BotRig.FloorBounds[0].Z, BotRig.FloorBounds[1].Z);
        Assert.False(bot.isFalling);
        Assert.False(bot.jumping);

        bot.Transform.Position += new Vector3(0f, 1.5f, 0f);
        rig.Run.Step(2);
        Assert.True(bot.isFalling);
        Assert.True(bot.jumping);
        Assert.True(BotRig.Controls(bot).IsJumpRequested);
    }
}

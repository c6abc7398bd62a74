namespace Bumblefest.Game.Tests.Match;

/// <summary>Settings that would otherwise divide by zero or index past a list: the round still runs through.</summary>
public sealed class MemoryFloorGuardTests
{
    [Theory]
    [InlineData(3, 4f, 5)]     // a reveal batch longer than the floor
    [InlineData(16, 0.5f, 5)]  // no whole picture per round: nothing to divide the floor by
    [InlineData(16, 4f, 1)]    // a pool of one picture deals none
    [InlineData(16, 4f, 0)]    // an empty pool
    [InlineData(16, -4f, 5)]   // a negative count would start the last reveal before the first tile
    [InlineData(0, 4f, 5)]     // no tiles
    public void A_round_with_unusable_settings_completes_without_errors(int tiles, float cards, int pool)
    {
        using var rig = new MemoryFloorRig(tiles, cards, pool, rounds: 1, timePerCard: MemoryFloorRig.FrameTime);
        rig.StartPlay();
        rig.WalkShowing();
        rig.Run.StepUntil(() => rig.Win.ActiveSelf, 100, "the win after the first round");
        Assert.Empty(rig.Run.Lines(Bumblefest.Engine.Core.LogLevel.Error));
    }
}

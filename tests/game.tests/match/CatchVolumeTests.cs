using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>
/// A bot thrown off each course of the match scene, below, beside, above and beyond it, with its controls
/// off as after a knock: within ten seconds the course's rules take it (back at the obstacle course's start,
/// out elsewhere), and in tag, where falling off ends nothing, it is back on the arena's floor.
/// </summary>
public sealed class CatchVolumeTests
{
    public enum Catch
    {
        BackToStart,
        Out,
        OnArenaFloor,
    }

    private const float Limit = 10f;

    public static TheoryData<int, Vector3, Vector3, Catch> Throws => new()
    {
        // Obstacle course, from the hammer across the bridge and from the start pad.
        { 2, new Vector3(-75f, 7.7f, 50f), new Vector3(0f, 40f, 0f), Catch.BackToStart },
        { 2, new Vector3(-75f, 7.7f, 50f), new Vector3(-40f, 5f, 0f), Catch.BackToStart },
        { 2, new Vector3(-75f, 7.7f, 50f), new Vector3(28f, 28f, 0f), Catch.BackToStart },
        { 2, new Vector3(-75f, 7.7f, 50f), new Vector3(0f, 20f, 35f), Catch.BackToStart },
        { 2, new Vector3(-75f, 2f, 7f), new Vector3(2f, 15f, -36f), Catch.BackToStart },
        { 2, new Vector3(-75f, 1.6f, 52f), new Vector3(6f, 2f, 0f), Catch.BackToStart },
        // Fruit drop, from a melon tree and from the first path.
        { 4, new Vector3(96.5f, 2.7f, 45.5f), new Vector3(0f, 40f, 0f), Catch.Out },
        { 4, new Vector3(96.5f, 2.7f, 45.5f), new Vector3(40f, 5f, 0f), Catch.Out },
        { 4, new Vector3(96.5f, 2.7f, 45.5f), new Vector3(0f, 25f, 30f), Catch.Out },
        { 4, new Vector3(75f, 1.2f, 24f), new Vector3(-35f, 20f, -5f), Catch.Out },
        // Memory floor, from its middle.
        { 1, new Vector3(0f, 1.2f, 0f), new Vector3(0f, 40f, 0f), Catch.Out },
        { 1, new Vector3(0f, 1.2f, 0f), new Vector3(0f, 20f, 35f), Catch.Out },
        { 1, new Vector3(0f, 1.2f, 0f), new Vector3(28f, 12f, 28f), Catch.Out },
        // Spinning arena, from its middle and its rim.
        { 3, new Vector3(0f, 1.2f, 0f), new Vector3(0f, 40f, 0f), Catch.Out },
        { 3, new Vector3(0f, 1.2f, 0f), new Vector3(40f, 5f, 0f), Catch.Out },
        { 3, new Vector3(0f, 1.2f, -11f), new Vector3(0f, 15f, -38f), Catch.Out },
        { 3, new Vector3(11f, -0.2f, 0f), new Vector3(5f, 1f, 0f), Catch.Out },
        // Tag arena, from its middle: the walls and the roof keep it in.
        { 0, new Vector3(0f, 1.2f, 0f), new Vector3(0f, 40f, 0f), Catch.OnArenaFloor },
        { 0, new Vector3(0f, 1.2f, 0f), new Vector3(40f, 10f, 0f), Catch.OnArenaFloor },
        { 0, new Vector3(0f, 1.2f, 0f), new Vector3(28f, 28f, 28f), Catch.OnArenaFloor },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_thrown_bot_is_caught_within_ten_seconds(int gameType, Vector3 from, Vector3 velocity, Catch expected)
    {
        using var run = SceneRunner.ForGame();
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        run.Load("Bumblefest_Quillmor_Map_76");
        GameManager manager = GameManager.instance!;
        run.StepUntil(() => manager.GameStarted, 600, "play starts");

        GameObject bot = manager.allAIHolder!.GetChild(0).GameObject;
        Rigidbody body = bot.GetComponent<Rigidbody>()!;
        ContestantControls.EnableMovement(bot, false);
        bot.Transform.Position = from;
        body.Velocity = velocity;

        // Past the highest point first, so a throw that only starts at the start pad cannot count as sent back.
        run.StepSeconds(0.3f);
        Func<bool> caught = expected switch
        {
            Catch.Out => () => !bot.ActiveSelf,
            Catch.BackToStart => () => Vector3.Distance(bot.Transform.Position, SharedController.ObstacleCourseStart) < 1.5f,
            _ => () => OnArenaFloor(bot.Transform.Position, body.Velocity),
        };
        run.StepUntil(caught, (int)(Limit / run.FrameTime), $"{expected} after a throw from {from} at {velocity} m/s (at {bot.Transform.Position})");
        Assert.True(bot.Transform.Position.Y > -40f, $"fell to {bot.Transform.Position} before it was caught");
    }

    /// <summary>Inside the fence and resting on the floor, whose top is at y = -1.</summary>
    private static bool OnArenaFloor(Vector3 p, Vector3 v) =>
        MathF.Abs(p.X) < 15f && MathF.Abs(p.Z) < 15f && p.Y < 0.5f && p.Y > -1f && MathF.Abs(v.Y) < 0.5f;
}

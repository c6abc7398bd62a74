using System.Numerics;

namespace Bumblefest.Game.Match;

/// <summary>
/// The table of modes: the five of the rotation, indexed by their "GameType" value, and the two only a scene
/// can set. The manager decodes its match's entry once, on creation (<see cref="GameManager.Mode"/>); the card,
/// the clock, the countdown look and the autopilot read that entry and never the mode flags.
/// </summary>
public static class MatchModes
{
    /// <summary>The persistent setting that rotates the mode of each new match.</summary>
    public const string GameTypeKey = "GameType";

    public static readonly MatchMode None = new(
        -1, string.Empty, string.Empty, tags: false, clock: false, AutopilotGoal.Stay, course: null, static _ => null, static _ => false);

    public static readonly MatchMode MultiTag = new(
        0, "Multi Tag", "Hold a tag when time runs out!", tags: true, clock: true, AutopilotGoal.Tag,
        "courses/TagArena", static m => m.multiTagMapHolder, static m => m.isMultiTag);

    public static readonly MatchMode SingleTag = new(
        -1, "Tag", "Hold the tag when time runs out!", tags: true, clock: false, AutopilotGoal.Tag,
        course: null, static _ => null, static m => m.isSingleTag);

    public static readonly MatchMode MemoryFloor = new(
        1, "Memory Floor", "Remember the pictures, then stand on the one shown!", tags: false, clock: false, AutopilotGoal.MemoryFloor,
        "courses/MemoryFloor", static m => m.memoryFloorMapHolder, static m => m.isMemoryFloor,
        // High and drawn toward the board's middle, so all sixteen tiles and both banners stay in the frame.
        new CameraFraming(new Vector3(0f, 15f, -15.5f), new Vector3(0f, 1f, 2f), CourseWeight: 0.8f),
        MatchProgress.Rounds | MatchProgress.Field);

    public static readonly MatchMode MemoryDoor = new(
        -1, "Memory Door", "Remember the way through!", tags: false, clock: false, AutopilotGoal.Stay,
        course: null, static _ => null, static m => m.isMemoryDoor);

    public static readonly MatchMode ObstacleCourse = new(
        2, "Obstacle Course", "Reach the finish line!", tags: false, clock: false, AutopilotGoal.Objective,
        "courses/ObstacleCourse", static m => m.obstacleCourseMap, static m => m.isObstacleCourse, progress: MatchProgress.Place);

    public static readonly MatchMode SpinningJump = new(
        3, "Spinning Jump", "Stay on the arena longer than every bot!", tags: false, clock: false, AutopilotGoal.ArenaMiddle,
        "courses/SpinningArena", static m => m.spinningJumpMap, static m => m.isSpinningJump, progress: MatchProgress.Field);

    public static readonly MatchMode FruitDrop = new(
        4, "Fruit Drop", "Reach the finish line without falling off!", tags: false, clock: false, AutopilotGoal.Objective,
        "courses/FruitDrop", static m => m.fruitDropMap, static m => m.isFruitDrop, progress: MatchProgress.Place | MatchProgress.Field);

    /// <summary>In the order the manager's set-up tests the flags: the first one up is the match's mode.</summary>
    private static readonly MatchMode[] _precedence = { MultiTag, SingleTag, MemoryFloor, MemoryDoor, ObstacleCourse, SpinningJump, FruitDrop };

    private static readonly MatchMode[] _rotation = { MultiTag, MemoryFloor, ObstacleCourse, SpinningJump, FruitDrop };

    /// <summary>The modes "GameType" rotates through, at their values 0 to 4.</summary>
    public static IReadOnlyList<MatchMode> Rotation => _rotation;

    /// <summary>Every mode with a name, the rotation's and the scene-only ones, in set-up order.</summary>
    public static IReadOnlyList<MatchMode> All => _precedence;

    /// <summary>The mode a "GameType" value selects, or <see cref="None"/> outside the rotation.</summary>
    public static MatchMode ForGameType(int gameType) =>
        gameType >= 0 && gameType < _rotation.Length ? _rotation[gameType] : None;

    /// <summary>The mode whose course and rules the manager's set-up chose: the first flag up, in set-up order.</summary>
    public static MatchMode Of(GameManager manager)
    {
        foreach (MatchMode mode in _precedence)
        {
            if (mode.IsOn(manager))
            {
                return mode;
            }
        }

        return None;
    }
}

namespace Bumblefest.Game.Match;

/// <summary>Where the autopilot steers the player in a mode.</summary>
public enum AutopilotGoal
{
    /// <summary>Nowhere: the stick stays centred.</summary>
    Stay,

    /// <summary>At the nearest contestant with a tag, or away from the nearest chaser while holding one.</summary>
    Tag,

    /// <summary>The middle of the floor while the pictures show, then the target tile (now and then another).</summary>
    MemoryFloor,

    /// <summary>Along the navigation mesh to the match's objective.</summary>
    Objective,

    /// <summary>The middle of the mode's course.</summary>
    ArenaMiddle,
}

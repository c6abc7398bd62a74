namespace Bumblefest.Bench.Match;

/// <summary>How one flung contestant ended up.</summary>
internal enum FlingOutcome
{
    /// <summary>Still in the air, or somewhere no rule reaches, and time is not up.</summary>
    Pending,

    /// <summary>Entered an "OffGround" zone on the obstacle course, which sends it back to the start.</summary>
    BackToStart,

    /// <summary>Out of the match: a bot deactivated, or the player's loss set.</summary>
    Out,

    /// <summary>Came down on the course (a floor, a fence, a wall's top) and rests there: it never left the play volume.</summary>
    InPlay,

    /// <summary>The player came down across a finish line: the match is won.</summary>
    Finished,

    /// <summary>Neither caught nor back on a floor within the limit.</summary>
    Lost,
}

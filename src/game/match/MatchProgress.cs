namespace Bumblefest.Game.Match;

/// <summary>What the match screen's progress panel shows for a mode (<see cref="MatchMode.Progress"/>).</summary>
[Flags]
public enum MatchProgress
{
    None = 0,

    /// <summary>The memory floor's round, n of m.</summary>
    Rounds = 1,

    /// <summary>How many contestants are still in play, of the whole field.</summary>
    Field = 2,

    /// <summary>The player's place in the race, by distance left to the goal along the course.</summary>
    Place = 4,
}

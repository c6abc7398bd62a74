namespace Bumblefest.Bench.Match;

/// <summary>What became of one match, as the bench tables count it.</summary>
public enum MatchOutcome
{
    Won,
    Lost,

    /// <summary>No result was set before the frame limit.</summary>
    NoEnd,

    /// <summary>A result was set but the scene was not left before the frame limit.</summary>
    NoExit,

    /// <summary>The way out does not match the result (or the run threw).</summary>
    Other,
}

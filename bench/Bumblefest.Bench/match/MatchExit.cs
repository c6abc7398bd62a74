namespace Bumblefest.Bench.Match;

/// <summary>How the game left a match scene.</summary>
public enum MatchExit
{
    /// <summary>It has not left (yet).</summary>
    None,

    /// <summary>The menu scene loaded: the way out after a loss.</summary>
    Menu,

    /// <summary>The video-ad break began: the way out after a win.</summary>
    AdBreak,

    /// <summary>Some other scene loaded without an ad break.</summary>
    OtherScene,
}

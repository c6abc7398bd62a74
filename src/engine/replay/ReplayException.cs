namespace Bumblefest.Engine.Replay;

/// <summary>
/// A replay file that cannot be played: damaged, not a replay, or made by another version of the game
/// (<see cref="OtherVersion"/>). The message is one line and names the file.
/// </summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message, bool otherVersion = false)
        : base(message)
    {
        OtherVersion = otherVersion;
    }

    public ReplayException()
    {
    }

    public ReplayException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The file is whole but was recorded by another version (or file format) of the game.</summary>
    public bool OtherVersion { get; }
}

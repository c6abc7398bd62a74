namespace Bumblefest.Bench.Reliability;

/// <summary>How a reader took one damaged file.</summary>
internal enum FuzzOutcome
{
    /// <summary>Refused with the reader's own error (or, for settings, defaults and a warning).</summary>
    Rejected,

    /// <summary>Read as a good file.</summary>
    Accepted,

    /// <summary>Any other exception escaped the reader.</summary>
    Crashed,

    /// <summary>Not done within the time limit.</summary>
    Hung,
}

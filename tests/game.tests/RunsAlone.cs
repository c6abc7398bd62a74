namespace Bumblefest.Testing;

/// <summary>
/// Tests that must not share the process's time with others: the log's listeners are process-wide, so a runner in a
/// parallel test makes every logged line a string on whichever thread logs it, which an allocation count would see.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}

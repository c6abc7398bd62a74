namespace Bumblefest.Engine.Core;

/// <summary>The shared generator's state: the seed it started from and its four words (xoshiro128**).</summary>
public readonly record struct RandomState(int Seed, uint S0, uint S1, uint S2, uint S3)
{
    /// <summary>Whether this state can draw: xoshiro's all-zero state repeats zeros forever.</summary>
    public bool IsValid => (S0 | S1 | S2 | S3) != 0;
}

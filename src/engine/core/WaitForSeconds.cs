namespace Bumblefest.Engine.Core;

/// <summary>Yielded from a sequence: resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

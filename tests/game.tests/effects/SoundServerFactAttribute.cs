namespace Bumblefest.Game.Tests.Effects;

/// <summary>A test that plays through a real audio output: skipped only where the sound server cannot start.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (SoundServer.Problem is { } why)
        {
            Skip = why;
        }
    }
}

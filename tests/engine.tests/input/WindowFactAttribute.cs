namespace Bumblefest.Engine.Tests.Input;

/// <summary>A test that opens a (hidden) window: skipped without a display, where raylib would crash.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}

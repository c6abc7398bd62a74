using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>A fact that needs a display (a real X server or Xvfb); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (GameWindow.DisplayProblem() is { } problem)
        {
            Skip = problem;
        }
    }
}

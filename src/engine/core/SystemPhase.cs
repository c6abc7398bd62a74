namespace Bumblefest.Engine.Core;

/// <summary>The points of a frame at which the runtime calls its systems, in frame order.</summary>
internal enum SystemPhase
{
    BeginFrame,
    FixedStep,
    LateFrame,
    Draw,
    EndFrame,
}

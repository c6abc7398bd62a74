using System.Numerics;

namespace Bumblefest.Engine.Input;

/// <summary>
/// Input for game code: the snapshot taken at the start of the frame (keys held, pressed and released this
/// frame, mouse, named axes and buttons from content/input.json, pads). The input system fills it; the
/// methods here only read. Nothing here blocks or allocates.
/// </summary>
public static partial class Input
{
    // The implementation (snapshot, backends, named axes) lives in the other parts of this class.
}

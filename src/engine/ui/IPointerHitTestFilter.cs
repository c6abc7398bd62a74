using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// Implemented by a component on a UI element's object to decide whether a pointer hit on that element
/// counts. Asked during the pointer pass (start of the frame) for a press inside the element's rectangle;
/// a false answer lets the pointer fall through to what lies below.
/// </summary>
public interface IPointerHitTestFilter
{
    /// <summary>Whether a hit at <paramref name="screenPoint"/> (pixels, top-left origin) counts; the camera is null for screen canvases.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

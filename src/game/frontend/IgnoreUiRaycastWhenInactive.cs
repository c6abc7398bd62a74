using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>Lets a UI element take pointer hits only while its own object is active in the hierarchy.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Component, IPointerHitTestFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        _ = screenPoint;
        _ = eventCamera;
        return GameObject.ActiveInHierarchy;
    }
}

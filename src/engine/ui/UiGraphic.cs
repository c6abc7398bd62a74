using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// A UI element that draws itself on a canvas: its rectangle comes from the <see cref="RectTransform"/>
/// on its object (or fills its parent's rectangle when there is none).
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private RectTransform? _rect;

    /// <summary>Whether the element catches the pointer (blocking what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle on screen now, pixels from the top-left.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed)
            {
                _rect = GetComponent<RectTransform>();
            }

            return _rect?.GetScreenRect() ?? RectTransform.ParentRect(Transform);
        }
    }

    /// <summary>Screen pixels per reference pixel for this element.</summary>
    public float Scale => GameObject.GetComponentInParent<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;

    /// <summary>Called in the Draw phase, in canvas order.</summary>
    internal abstract void DrawUi(IRenderer renderer);
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent element (or the canvas): the <see cref="Pivot"/> point of the
/// element is put at the <see cref="Anchor"/> point of the parent, moved by <see cref="Offset"/>. Anchor and
/// pivot are fractions with (0, 0) the top-left corner and (1, 1) the bottom-right; offset and size are
/// reference pixels (y down), scaled by the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Move from the anchor point, reference pixels, +y down.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Width and height, reference pixels.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The element's rectangle on screen now, pixels from the top-left.</summary>
    public ScreenRect GetScreenRect()
    {
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>(includeInactive: true);
        float scale = canvas?.ScaleFactor ?? 1f;
        ScreenRect parent = ParentRect(Transform);
        Vector2 size = Size * scale;
        Vector2 anchorPoint = parent.Min + (Anchor * new Vector2(parent.Width, parent.Height));
        Vector2 topLeft = anchorPoint + (Offset * scale) - (Pivot * size);
        return new ScreenRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The rectangle an element on this transform lays out in: its nearest element ancestor, else the screen.</summary>
    internal static ScreenRect ParentRect(Transform t)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            RectTransform? rt = p.GameObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                return rt.GetScreenRect();
            }

            if (p.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return Canvas.ScreenRect;
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// A screen-space "YOU" tag over the human contestant. Bots may wear the player's skin, and a label in the world
/// hides behind pillars and bars; this one is drawn with the UI, over everything, and stays on screen at its edge
/// when the player is out of view. Sits on a UI element (its <see cref="RectTransform"/>) under the canvas.
/// </summary>
public sealed class PlayerMarker : Behaviour
{
    /// <summary>The contestant marked.</summary>
    public Transform? target;

    /// <summary>World height above the contestant's origin that the tag points at (metres).</summary>
    public float headHeight = 1.35f;

    /// <summary>Closest the tag comes to the screen's edge, as a fraction of the screen.</summary>
    public float edgeMargin = 0.04f;

    private RectTransform? _rect;
    private Camera? _camera;

    /// <summary>Where the tag points this frame, in viewport units (0, 0 bottom-left); NaN before the first frame.</summary>
    public Vector2 Viewport { get; private set; } = new(float.NaN);

    /// <summary>The contestant is out of the camera's view and the tag waits at the screen's edge.</summary>
    public bool AtEdge { get; private set; }

    protected override void Start() => _rect = GetComponent<RectTransform>();

    // After the follow camera has moved this frame (it comes earlier in the scene).
    protected override void LateUpdate()
    {
        if (_rect == null || target == null || target.GameObject.IsDestroyed)
        {
            return;
        }

        if (_camera == null || _camera.IsDestroyed)
        {
            _camera = Camera.Main;
            if (_camera == null)
            {
                return;
            }
        }

        Vector3 v = _camera.WorldToViewportPoint(target.Position + new Vector3(0f, headHeight, 0f));
        var point = new Vector2(v.X, v.Y);
        if (v.Z <= 0f)
        {
            // Behind the camera the projection mirrors: point the other way, at the bottom edge.
            point = new Vector2(1f - v.X, 0f);
        }

        float lo = edgeMargin, hi = 1f - edgeMargin;
        var clamped = Vector2.Clamp(point, new Vector2(lo), new Vector2(hi));
        AtEdge = v.Z <= 0f || clamped != point;
        Viewport = clamped;
        _rect.Anchor = new Vector2(clamped.X, 1f - clamped.Y);
    }
}

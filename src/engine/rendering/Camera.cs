using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform: it looks along the object's forward (+z) with the
/// object's up. <see cref="FieldOfView"/> is the vertical angle in degrees; the horizontal one follows the
/// screen's aspect. The renderer draws through <see cref="Drawn"/>. Screen points are pixels with the origin
/// at the top-left; viewport points are 0..1 with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Behaviour, IRegistered
{
    /// <summary>The tag that marks the camera the game is seen through.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, world units.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn, world units.</summary>
    public float FarClip { get; set; } = 500f;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Gradient;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.72f, 0.95f);

    /// <summary>Sky colour at the top edge of the screen (gradient mode).</summary>
    public Color SkyTop { get; set; } = new(0.30f, 0.62f, 0.98f);

    /// <summary>Sky colour at the bottom edge of the screen (gradient mode).</summary>
    public Color SkyBottom { get; set; } = new(0.80f, 0.93f, 1.00f);

    /// <summary>
    /// The camera the world is drawn through: the first enabled camera tagged "MainCamera", or else the
    /// first enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            ComponentRegistry<Camera> all = RenderWorld.Cameras;
            Camera? over = ViewOverride;
            Camera? first = null;
            for (int i = 0; i < all.Count; i++)
            {
                Camera c = all[i];
                if (ReferenceEquals(c, over))
                {
                    continue;
                }

                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>
    /// A camera the world is drawn through instead of <see cref="Main"/> while it is enabled (a debug flycam):
    /// game code that reads <see cref="Main"/> (steering relative to the view) goes on as before. Never
    /// counted as <see cref="Main"/> itself.
    /// </summary>
    public static Camera? ViewOverride { get; set; }

    /// <summary>The camera the renderer draws through this frame: the enabled override, else <see cref="Main"/>.</summary>
    public static Camera? Drawn
    {
        get
        {
            Camera? over = ViewOverride;
            return over != null && over.IsActiveAndEnabled ? over : Main;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Width / (float)Screen.Height;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>
    /// A world point in screen pixels (x right, y down from the top-left) with z the depth along the view
    /// direction in world units; z is negative for points behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, (1f - v.Y) * Screen.Height, v.Z);
    }

    /// <summary>A world point in viewport units: (0, 0) bottom-left, (1, 1) top-right, z the view depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = local.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = local.X / (d * tanHalf * Aspect);
        float ny = local.Y / (d * tanHalf);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left), in world space.</summary>
    public ViewRay ScreenPointToRay(Vector2 screen)
    {
        float nx = ((2f * screen.X) / Screen.Width) - 1f;
        float ny = 1f - ((2f * screen.Y) / Screen.Height);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f));
        return new ViewRay(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    protected override void OnEnable() => RenderWorld.Cameras.Add(this);

    protected override void OnDisable() => RenderWorld.Cameras.Remove(this);
}

/*
 * Draws one frame through whatever IRenderer is set. Draw takes the current camera's view, sends
 * the opaque meshes first, then the shadows, then sprites and texts sorted together by depth, then
 * lines and overlays, and finishes with the UI. The components come from RenderWorld's registries,
 * and inactive ones are passed over. The order matters: blended things must find the solid world
 * already in the depth buffer, and must themselves go from far to near.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Draws the frame in the runtime's Draw phase (skipped headless): the background and the world through
/// <see cref="Camera.Drawn"/> (meshes, blob shadows, sprites and world text back to front, then lines), then every
/// canvas of screen UI. Allocates nothing per frame once its buffers have grown to the scene.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    /// <summary>
    /// Scratch list for DrawTransparent, kept between frames so that it is allocated again only
    /// when the scene outgrows it.
    /// </summary>
    private Transparent[] _transparent = new Transparent[64];

    public RenderSystem(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Renderer = renderer;
    }

    /// <summary>Drawing comes last among systems.</summary>
    public int Order => 1000;

    public IRenderer Renderer { get; private set; }

    /// <summary>Overlays drawn over the world at the end of the 3D pass, in list order.</summary>
    public List<IWorldOverlay> WorldOverlays { get; } = new();

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    public void Draw()
    {
        // Read once, so a SetRenderer call made while drawing takes effect from the next frame and
        // Begin and End calls stay on one backend.
        IRenderer r = Renderer;
        Camera? camera = Camera.Drawn;
        if (camera == null)
        {
            // Without a camera the world pass is skipped, but the frame is still cleared, the UI
            // drawn and the frame counted.
            r.BeginFrame(null);
        }
        else
        {
            CameraView view = CameraView.Of(camera);
            r.BeginFrame(view);
            r.Begin3D(view);
            DrawMeshes(r);
            DrawShadows(r);
            DrawTransparent(r, view);
            DrawLines(r);
            for (int i = 0; i < WorldOverlays.Count; i++)
            {
                WorldOverlays[i].DrawWorld(r);
            }

            r.End3D();
        }

        r.Begin2D();
        Canvas.DrawAll(r);
        r.End2D();
        r.EndFrame();
        FramesDrawn++;
    }

    /// <summary>Swaps the backend (the window hands over a headless one when it closes).</summary>
    public void SetRenderer(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Renderer = renderer;
    }

    private static void DrawMeshes(IRenderer r)
    {
        ComponentRegistry<MeshRenderer> meshes = RenderWorld.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer m = meshes[i];
            if (!m.IsActiveAndEnabled)
            {
                continue;
            }

            Matrix4x4 world = m.Transform.LocalToWorldMatrix;
            r.DrawMesh(m.SharedMesh, m.Material, world);
        }
    }

    private static void DrawShadows(IRenderer r)
    {
        ComponentRegistry<BlobShadow> shadows = RenderWorld.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            BlobShadow s = shadows[i];
            // TryPlace can decline, and then the component draws no shadow this frame.
            if (s.IsActiveAndEnabled && s.TryPlace(out Vector3 centre, out Vector3 normal, out float radius, out float opacity))
            {
                r.DrawShadow(centre, normal, radius, opacity);
            }
        }
    }

    private static void DrawLines(IRenderer r)
    {
        ComponentRegistry<LineRenderer> lines = RenderWorld.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].IsActiveAndEnabled)
            {
                lines[i].Draw(r);
            }
        }
    }

    private void DrawTransparent(IRenderer r, in CameraView view)
    {
        ComponentRegistry<SpriteRenderer> sprites = RenderWorld.Sprites;
        ComponentRegistry<TextMesh> texts = RenderWorld.Texts;
        // Counts inactive components too, so the fill loops below cannot run past the end. Growth
        // at least doubles: from 64, a need of 70 gives 128 and a need of 200 gives 200. Old
        // contents are not copied, as the list is rebuilt each time.
        int needed = sprites.Count + texts.Count;
        if (needed > _transparent.Length)
        {
            _transparent = new Transparent[Math.Max(needed, _transparent.Length * 2)];
        }

        Vector3 eye = view.Position;
        Vector3 forward = view.Forward;
        int n = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer s = sprites[i];
            if (s.IsActiveAndEnabled && s.Sprite != null)
            {
                // Depth is the distance along the view direction, not the straight distance to the
                // eye: seen from the origin along +z, a sprite at (3, 0, 5) has depth 5.
                _transparent[n++] = new Transparent(Vector3.Dot(s.Transform.Position - eye, forward), s, null);
            }
        }

        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh t = texts[i];
            // Empty texts are left out here, so they take no part in the sort.
            if (t.IsActiveAndEnabled && t.Utf8.Bytes.Length > 0)
            {
                _transparent[n++] = new Transparent(Vector3.Dot(t.Transform.Position - eye, forward), null, t);
            }
        }

        Span<Transparent> items = _transparent.AsSpan(0, n);
        SortFarthestFirst(items);
        Vector3 camRight = view.Right;
        Vector3 camUp = view.Up;
        for (int i = 0; i < items.Length; i++)
        {
            ref Transparent item = ref items[i];
            if (item.Sprite != null)
            {
                DrawSprite(r, item.Sprite, camRight, camUp);
            }
            else if (item.Text != null)
            {
                DrawText(r, item.Text, camRight, camUp);
            }

            // Clears the entry once drawn, so the kept buffer does not hold on to components that
            // are destroyed later.
            item = default;
        }
    }

    private static void DrawSprite(IRenderer r, SpriteRenderer s, Vector3 camRight, Vector3 camUp)
    {
        Transform t = s.Transform;
        Vector2 half = s.Size * 0.5f;
        Vector3 right, up, centre = t.Position;
        if (s.Billboard)
        {
            // A billboard takes its axes from the camera and only the scale from its transform, so
            // the object's rotation has no effect. A sprite of width 2 at scale 3 gets a half
            // width of 3.
            Vector3 scale = t.LossyScale;
            right = camRight * (half.X * scale.X);
            up = camUp * (half.Y * scale.Y);
        }
        else
        {
            Matrix4x4 m = t.LocalToWorldMatrix;
            // TransformNormal leaves out the translation, which is already in centre, but keeps
            // rotation and scale.
            right = Vector3.TransformNormal(new Vector3(half.X, 0f, 0f), m);
            up = Vector3.TransformNormal(new Vector3(0f, half.Y, 0f), m);
        }

        if (s.FlipX)
        {
            // Turning the right vector round mirrors the image about its centre without touching
            // the texture coordinates.
            right = -right;
        }

        r.DrawSprite(s.Sprite!, centre, right, up, s.Color);
    }

    private static void DrawText(IRenderer r, TextMesh text, Vector3 camRight, Vector3 camUp)
    {
        Transform t = text.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 right, up;
        if (text.Billboard)
        {
            right = camRight;
            up = camUp;
        }
        else
        {
            right = t.Right;
            up = t.Up;
        }

        // Only the vertical scale enters the text size, so a stretched transform does not distort
        // the letters.
        r.DrawWorldText(text.Utf8, t.Position, right, up, text.FontSize * scale.Y, text.Color);
    }

    /// <summary>
    /// Insertion sort, farthest first: the list is short and comes in registry order, which barely changes
    /// between frames. (The span sort with a struct comparer boxes the comparer on this runtime.)
    /// </summary>
    private static void SortFarthestFirst(Span<Transparent> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            Transparent x = items[i];
            int j = i - 1;
            // Moves nearer items one place back until x fits: depths 2, 5, 3 become 5, 2, 3 and
            // then 5, 3, 2. The strict comparison leaves equal depths in their incoming order, so
            // they do not swap from frame to frame while that order holds.
            while (j >= 0 && items[j].Depth < x.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = x;
        }
    }

    /// <summary>
    /// One item of the shared sort; DrawTransparent fills either Sprite or Text and leaves the
    /// other null, which later decides how it is drawn.
    /// </summary>
    private readonly record struct Transparent(float Depth, SpriteRenderer? Sprite, TextMesh? Text);
}

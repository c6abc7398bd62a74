/*
 * Turns the engine's draw calls into Raylib and rlgl calls. A frame runs BeginFrame, Begin3D, the
 * world draws, End3D, the 2D draws and EndFrame. Begin3D sends the shader globals, and each world
 * draw first calls Enter, which switches culling, depth writes and shader when the kind of drawing
 * changes. Meshes go straight to the GPU, while quads, lines and 2D shapes gather in rlgl's batch
 * until something flushes it. MeshOf and TextureOf find or upload the GPU copy and note its slot
 * on the engine object, so later draws skip the upload.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// The window's renderer on Raylib. Needs an open window (see <see cref="GameWindow"/>). The engine's world is
/// left-handed and OpenGL's is not: every world position, matrix and camera pose is mirrored in z on the way
/// in, so a camera looking along +z sees +x on its right, and meshes keep their faces (the engine's mesh
/// winding is the mirror of OpenGL's). Meshes and textures are uploaded on first use and kept until disposal.
/// Nothing here allocates managed memory per frame.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private const int FontLoadSize = 64;
    /// <summary>
    /// The matrix form of what Gl does to a vector; the two must agree, or meshes would part from
    /// sprites, lines and the camera.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static int _nextId;

    /// <summary>
    /// Tells this renderer's slots from another's, because the slot number is stored on the shared
    /// mesh or texture. Ids start at 1, since Increment returns the raised value.
    /// </summary>
    private readonly int _id = Interlocked.Increment(ref _nextId);
    private readonly List<Mesh> _meshes = new();
    /// <summary>
    /// Indexed by Texture.RendererSlot. A changed texture replaces its entry in place and nothing
    /// is removed before Dispose, so stored slots stay valid.
    /// </summary>
    private readonly List<Texture2D> _textures = new();

    // Mip levels are made here rather than by the driver (see MipChain); kept, since a texture re-uploads on each change.
    private byte[] _mipScratch = Array.Empty<byte>();
    private readonly RlShader _cel;
    private readonly RlShader _sprite;
    private readonly bool _ownCel;
    private readonly bool _ownSprite;
    private readonly RlMaterial _material;
    private readonly Texture2D _white;
    private readonly Texture _blob;
    private readonly int _locLight;
    private readonly int _locShadowColor;
    private readonly int _locShadowClip;
    private readonly int _locUvScale;
    private readonly int _locUnlit;
    private Font _font;
    private bool _ownFont;
    /// <summary>
    /// The Shader.Version whose global values the cel shader holds now; PushGlobals sends them
    /// again when it differs.
    /// </summary>
    private int _globalsVersion = -1;
    /// <summary>
    /// NaN is unequal to everything, itself included, so the first SetUvScale sends its value. The
    /// -1 in _unlit does the same for SetUnlit, which compares it with 0 or 1.
    /// </summary>
    private Vector2 _uvScale = new(float.NaN);
    private float _unlit = -1f;
    private Phase _phase;
    private Camera3D _camera;
    private bool _disposed;

    /// <summary>Creates the renderer's shaders and font; call after the window opened.</summary>
    public RaylibRenderer()
        : this(ShaderSources.CelVertex, ShaderSources.CelFragment)
    {
    }

    /// <summary>With other cel shader sources: a program that fails to build falls back to unlit drawing with an error line.</summary>
    internal RaylibRenderer(string celVertex, string celFragment)
    {
        _cel = LoadShader("cel", celVertex, celFragment, out _ownCel);
        _sprite = LoadShader("sprite", ShaderSources.SpriteVertex, ShaderSources.SpriteFragment, out _ownSprite);
        CelShaderFailed = !_ownCel;
        // A uniform that the program lacks, as with the fallback shader, gives location -1; the
        // setters test for that before sending.
        _locLight = Raylib.GetShaderLocation(_cel, "lightDir");
        _locShadowColor = Raylib.GetShaderLocation(_cel, RenderSettings.ShadowColorProperty);
        _locShadowClip = Raylib.GetShaderLocation(_cel, RenderSettings.ShadowClipProperty);
        _locUvScale = Raylib.GetShaderLocation(_cel, "uvScale");
        _locUnlit = Raylib.GetShaderLocation(_cel, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _cel;
        // Wraps Raylib's own default white texture, used where a mesh has no texture. It stays out
        // of _textures, so Dispose does not unload it.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The gradient ends at radius 31.5, half a texel inside the 64-texel square, so the blob
        // fades out before the quad's edge. It is uploaded by the first DrawShadow.
        _blob = new Texture("shadow-blob", 64, 64, p => p.FillRadialGradient(32f, 32f, 31.5f, Color.White, Color.White.WithAlpha(0f)));
        LoadFont();
    }

    /// <summary>
    /// The GPU state now in force between Begin3D and End3D. Opaque has culling on and no sprite
    /// shader; the other two share the sprite shader with culling off, and Shadows also stops depth
    /// writes.
    /// </summary>
    private enum Phase
    {
        Opaque,
        Shadows,
        Transparent,
    }

    /// <summary>True when the cel shader did not build and meshes are drawn unlit.</summary>
    public bool CelShaderFailed { get; }

    /// <summary>True when no font file loaded and the built-in font is used.</summary>
    public bool UsingBuiltInFont => !_ownFont;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public void BeginFrame(in CameraView? view)
    {
        // Without a camera the frame is still cleared, so the UI is drawn over black and not over
        // the previous frame.
        if (view is not { } v)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        if (v.ClearMode == CameraClearMode.Gradient)
        {
            // The clear is needed although the rectangle covers the whole window, because it also
            // resets the depth buffer.
            Raylib.ClearBackground(ToRl(v.SkyBottom));
            Raylib.DrawRectangleGradientV(0, 0, Width, Height, ToRl(v.SkyTop), ToRl(v.SkyBottom));
        }
        else
        {
            Raylib.ClearBackground(ToRl(v.Background));
        }
    }

    public void Begin3D(in CameraView view)
    {
        PushGlobals();
        Vector3 eye = Gl(view.Position);
        _camera = new Camera3D(eye, eye + Gl(view.Forward), Gl(view.Up), view.FieldOfView, CameraProjection.Perspective);
        // Must come before BeginMode3D, which builds the projection from the clip planes set at
        // that moment.
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(_camera);
        _phase = Phase.Opaque;
    }

    public void DrawMesh(MeshData mesh, Material? material, in Matrix4x4 localToWorld)
    {
        Enter(Phase.Opaque);
        Mesh m = MeshOf(mesh);
        // A placeholder mesh or material is drawn in flat, unlit magenta so that it stands out. A
        // null material is not a placeholder: it gives plain white with normal lighting.
        bool placeholder = mesh.IsPlaceholder || (material?.IsPlaceholder ?? false);
        Color color = placeholder ? Color.Magenta : material?.FinalColor ?? Color.White;
        Texture2D texture = placeholder || material?.Texture == null ? _white : TextureOf(material.Texture);
        SetUnlit(placeholder || (material?.Unlit ?? false));
        SetUvScale(material?.TextureScale ?? Vector2.One);
        // The one material is rewritten for each mesh. That works because Raylib.DrawMesh draws at
        // once and does not queue, so the next call cannot alter this one.
        MaterialMap* albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ToRl(color);
        albedo->Texture = texture;
        // Points are row vectors here, so the product places the mesh in the world first and
        // mirrors it after: a vertex landing at z = 3 ends at z = -3. The transpose turns the
        // result into the column-vector layout Raylib expects.
        Raylib.DrawMesh(m, _material, Matrix4x4.Transpose(localToWorld * Mirror));
    }

    public void DrawShadow(Vector3 centre, Vector3 normal, float radius, float opacity)
    {
        Enter(Phase.Shadows);
        // A normal too short to normalise would give NaN corners, so it is replaced by straight
        // up.
        Vector3 n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        // The helper axis must not be nearly parallel to the normal, or the cross product would
        // shrink towards zero. For flat ground, n = (0, 1, 0), it is X, which gives right along Z
        // and up along X, both of length radius.
        Vector3 side = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        Vector3 right = Vector3.Normalize(Vector3.Cross(side, n)) * radius;
        Vector3 up = Vector3.Cross(n, right);
        // The quad is lifted 0.02 units along the normal so that it does not flicker against the
        // surface it lies on.
        Quad(TextureOf(_blob), centre + (n * 0.02f), right, up, Vector2.Zero, Vector2.One, new Color(0f, 0f, 0f, opacity));
    }

    /// <summary>
    /// halfRight and halfUp reach from the centre to the edges, so their lengths set the size. A
    /// negated one mirrors the image, which stays visible because culling is off in this phase.
    /// Blending depends on order, so callers draw far sprites first.
    /// </summary>
    public void DrawSprite(Sprite sprite, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        Enter(Phase.Transparent);
        Texture2D texture = TextureOf(sprite.Texture);
        Quad(texture, centre, halfRight, halfUp, sprite.UvMin, sprite.UvMax, color);
    }

    public void DrawWorldText(Utf8Text text, Vector3 centre, Vector3 right, Vector3 up, float size, Color color)
    {
        Enter(Phase.Transparent);
        ReadOnlySpan<byte> bytes = text.BytesWithTerminator;
        // Layout is done in font pixels and scaled at the end. With a base size of 64 and a size
        // of 0.5, one font pixel is 1/128 unit, and a text measuring 320 by 64 pixels becomes 2.5
        // by 0.5 units.
        float scale = size / _font.BaseSize;
        float spacing = _font.BaseSize * 0.02f;
        fixed (byte* p = bytes)
        {
            Vector2 extent = Raylib.MeasureTextEx(_font, (sbyte*)p, _font.BaseSize, spacing);
            // The top left corner of the text box, half the measured extent away from the centre;
            // glyph offsets count right and down from here.
            Vector3 origin = centre - (right * (extent.X * scale * 0.5f)) + (up * (extent.Y * scale * 0.5f));
            float pen = 0f;
            float tw = _font.Texture.Width, th = _font.Texture.Height;
            int pad = _font.GlyphPadding;
            // The last byte is the terminator that the native calls need; it is not drawn.
            int i = 0, length = bytes.Length - 1;
            while (i < length)
            {
                int step = 0;
                int cp = Raylib.GetCodepointNext((sbyte*)p + i, &step);
                // Moves on by at least one byte, so the loop ends even if the decoder reports a
                // step of zero.
                i += Math.Max(1, step);
                int g = Raylib.GetGlyphIndex(_font, cp);
                GlyphInfo glyph = _font.Glyphs[g];
                Rectangle rec = _font.Recs[g];
                if (cp != ' ' && cp != '\t')
                {
                    // The atlas keeps a padded border around each glyph, and the quad and its
                    // texture coordinates grow by the same amount to include it. With a padding of
                    // 4, a glyph 20 pixels wide gets a quad of 28 that starts 4 pixels further
                    // left.
                    float x0 = pen + glyph.OffsetX - pad;
                    float y0 = glyph.OffsetY - pad;
                    float w = rec.Width + (2 * pad), h = rec.Height + (2 * pad);
                    Vector3 halfR = right * (w * scale * 0.5f);
                    Vector3 halfU = up * (h * scale * 0.5f);
                    // Font y runs down and the world's up vector runs up, hence the subtraction.
                    Vector3 c = origin + (right * ((x0 + (w * 0.5f)) * scale)) - (up * ((y0 + (h * 0.5f)) * scale));
                    var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
                    var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                    Quad(_font.Texture, c, halfR, halfU, uv0, uv1, color);
                }

                // A glyph without an advance of its own moves the pen by its atlas width, and
                // spaces and tabs move it too although they draw nothing.
                pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing;
            }
        }
    }

    public void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        // Lines need the default shader and depth writes, so after sprites this ends the sprite
        // pass.
        Enter(Phase.Opaque);
        Raylib.DrawLine3D(Gl(from), Gl(to), ToRl(color));
    }

    public void End3D()
    {
        // Leaving through the opaque phase ends the sprite shader and restores culling and depth
        // writes; otherwise the 2D drawing and the next frame would inherit them.
        Enter(Phase.Opaque);
        Raylib.EndMode3D();
    }

    public void Begin2D()
    {
    }

    public void DrawRect(ScreenRect rect, Color color, float cornerRadius)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (cornerRadius <= 0.5f)
        {
            Raylib.DrawRectangleRec(r, ToRl(color));
            return;
        }

        // Raylib takes roundness as a share of half the shorter side, not as pixels: a radius of
        // 10 on a 200 by 40 box gives 2 * 10 / 40 = 0.5. The lower bound of 1 avoids a division by
        // zero on an empty box.
        float roundness = Math.Clamp(2f * cornerRadius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 8, ToRl(color));
    }

    public void DrawCircle(Vector2 centre, float radius, Color color) => Raylib.DrawCircleV(centre, radius, ToRl(color));

    public void DrawRing(Vector2 centre, float innerRadius, float outerRadius, Color color) =>
        Raylib.DrawRing(centre, innerRadius, outerRadius, 0f, 360f, 48, ToRl(color));

    public void DrawImage(Sprite sprite, ScreenRect rect, Color color)
    {
        Texture2D t = TextureOf(sprite.Texture);
        // Raylib wants the source in texels, so the sprite's 0 to 1 coordinates are multiplied
        // out: 0.25 to 0.5 on a texture 256 wide is x = 64, width = 64.
        var source = new Rectangle(sprite.UvMin.X * t.Width, sprite.UvMin.Y * t.Height, (sprite.UvMax.X - sprite.UvMin.X) * t.Width, (sprite.UvMax.Y - sprite.UvMin.Y) * t.Height);
        Raylib.DrawTexturePro(t, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, ToRl(color));
    }

    public void DrawText(Utf8Text text, Vector2 topLeft, float size, Color color)
    {
        fixed (byte* p = text.BytesWithTerminator)
        {
            Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, size * 0.02f, ToRl(color));
        }
    }

    public Vector2 MeasureText(Utf8Text text, float size)
    {
        fixed (byte* p = text.BytesWithTerminator)
        {
            // Size and spacing must match those in DrawText, or measured and drawn widths would
            // differ.
            return Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * 0.02f);
        }
    }

    public void End2D()
    {
    }

    public void EndFrame() => Rlgl.DrawRenderBatchActive();

    /// <summary>Reads the drawn frame back (call before the frame is shown); rows top to bottom, RGBA8.</summary>
    public Texture Capture()
    {
        // Shapes still waiting in the batch are not in the frame buffer yet, so they are flushed
        // before it is read.
        Rlgl.DrawRenderBatchActive();
        Image shot = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[shot.Width * shot.Height * 4];
            // Copied into managed memory because the native image is freed in the finally block.
            new ReadOnlySpan<byte>(shot.Data, bytes.Length).CopyTo(bytes);
            return Texture.FromPixels("screen", shot.Width, shot.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>Writes the drawn frame to a PNG file (call before the frame is shown); false if it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image shot = Raylib.LoadImageFromScreen();
        try
        {
            // Raylib picks the file format from the path's extension.
            return Raylib.ExportImage(shot, path);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// Must run while the window is still open, since the unload calls need its graphics context. A
    /// second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Mesh m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (Texture2D t in _textures)
        {
            // TextureOf reserves a slot with an empty entry before uploading, so an entry can
            // still have id 0.
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _meshes.Clear();
        _textures.Clear();
        // The fallback shader belongs to Raylib, so a program is unloaded only if it was built
        // here. The same goes for the built-in font below.
        if (_ownCel)
        {
            Raylib.UnloadShader(_cel);
        }

        if (_ownSprite)
        {
            Raylib.UnloadShader(_sprite);
        }

        // Only the map array is freed. UnloadMaterial would also unload the shader and the last
        // mesh's texture, which are already released above.
        Raylib.MemFree(_material.Maps);
        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
        }
    }

    private static RlShader LoadShader(string name, string vertex, string fragment, out bool own)
    {
        RlShader s = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib can answer a failed build with its default shader instead of id 0, so both count
        // as failure.
        own = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();
        if (!own)
        {
            Debug.LogError($"The {name} shader failed to compile; drawing with the unlit default shader instead.");
            s = new RlShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }

        return s;
    }

    /// <summary>
    /// Right for positions and directions alike, since it only flips an axis and adds no offset.
    /// </summary>
    private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor ToRl(Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private void LoadFont()
    {
        foreach (string path in RenderSettings.FontFiles)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            // Null with a count of 0 loads Raylib's default character set. Glyphs are rasterised
            // at 64 pixels and scaled from there for every text size.
            Font f = Raylib.LoadFontEx(path, FontLoadSize, null!, 0);
            if (Raylib.IsFontValid(f) && f.Texture.Id != 0)
            {
                f.Texture = WithMipmaps(f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                _font = f;
                _ownFont = true;
                return;
            }
        }

        Debug.LogWarning(RenderSettings.FontFiles.Count == 0
            ? "No font file is configured; using the built-in font."
            : $"None of the font files ({string.Join(", ", RenderSettings.FontFiles)}) loaded; using the built-in font.");
        _font = Raylib.GetFontDefault();
        _ownFont = false;
    }

    /// <summary>Uploads an image of 8-bit channels with its mip levels made by <see cref="MipChain"/>.</summary>
    private Texture2D LoadWithMipmaps(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, int channels)
    {
        int bytes = MipChain.ByteCount(width, height, channels);
        // The buffer only grows, so it may be longer than this image needs; the image's size and
        // level count tell Raylib how much to read.
        if (_mipScratch.Length < bytes)
        {
            _mipScratch = new byte[bytes];
        }

        int levels = MipChain.Build(pixels, width, height, channels, _mipScratch);
        fixed (byte* p = _mipScratch)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = format };
            // The upload copies the pixels before it returns, so the buffer need stay pinned only
            // for this call and can be reused by the next texture.
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// The texture again with mip levels: read back, made by <see cref="MipChain"/> and uploaded anew (the font atlas,
    /// which the font loader uploads itself). A format other than 8-bit gray-alpha or RGBA, or a failed read, is left
    /// to the driver.
    /// </summary>
    private Texture2D WithMipmaps(Texture2D texture)
    {
        int channels = texture.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        // An unsupported format leaves a default image with null Data, so it takes the same driver
        // path as a failed read.
        Image image = channels > 0 ? Raylib.LoadImageFromTexture(texture) : default;
        if (image.Data == null)
        {
            Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }

        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
            Texture2D made = LoadWithMipmaps(pixels, image.Width, image.Height, texture.Format, channels);
            // The old texture goes only after its replacement is made. The result has a new id, so
            // callers must keep the returned value and drop the one they passed.
            Raylib.UnloadTexture(texture);
            return made;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void PushGlobals()
    {
        Vector3 light = Gl(RenderSettings.LightDirection);
        if (_locLight >= 0)
        {
            // Sent on every Begin3D, ahead of the version test, because setting
            // RenderSettings.LightDirection does not touch Shader.Version.
            Raylib.SetShaderValue(_cel, _locLight, &light, ShaderUniformDataType.Vec3);
        }

        if (Shader.Version == _globalsVersion)
        {
            return;
        }

        _globalsVersion = Shader.Version;
        Vector4 shadow = Shader.GetGlobalColor(RenderSettings.ShadowColorProperty, RenderSettings.DefaultShadowColor).ToVector4();
        float clip = Shader.GetGlobalFloat(RenderSettings.ShadowClipProperty, RenderSettings.DefaultShadowClip);
        if (_locShadowColor >= 0)
        {
            Raylib.SetShaderValue(_cel, _locShadowColor, &shadow, ShaderUniformDataType.Vec4);
        }

        if (_locShadowClip >= 0)
        {
            Raylib.SetShaderValue(_cel, _locShadowClip, &clip, ShaderUniformDataType.Float);
        }
    }

    private void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        // Skips the upload when the shader already holds the value. This is correct only while the
        // uniform is set nowhere else; SetUvScale works the same way.
        if (v != _unlit && _locUnlit >= 0)
        {
            _unlit = v;
            Raylib.SetShaderValue(_cel, _locUnlit, &v, ShaderUniformDataType.Float);
        }
    }

    private void SetUvScale(Vector2 scale)
    {
        if (scale != _uvScale && _locUvScale >= 0)
        {
            _uvScale = scale;
            Raylib.SetShaderValue(_cel, _locUvScale, &scale, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>Moves between the opaque pass and the blended passes, flushing batched quads at each change.</summary>
    private void Enter(Phase phase)
    {
        // Staying in a phase costs nothing and lets quads that share a texture gather into one
        // batch.
        if (phase == _phase)
        {
            return;
        }

        // Batched quads are drawn with the state in force at the flush, so they must go out before
        // any of it changes.
        Rlgl.DrawRenderBatchActive();
        // Undone on leaving Shadows for either other phase. Going from Shadows to Transparent
        // changes nothing else, as both use the sprite shader without culling.
        if (_phase == Phase.Shadows)
        {
            Rlgl.EnableDepthMask();
        }

        if (_phase != Phase.Opaque && phase == Phase.Opaque)
        {
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
        }

        if (_phase == Phase.Opaque && phase != Phase.Opaque)
        {
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginShaderMode(_sprite);
        }

        if (phase == Phase.Shadows)
        {
            // Shadows are tested against depth but do not write it, so overlapping blobs blend and
            // do not cut each other off.
            Rlgl.DisableDepthMask();
        }

        _phase = phase;
    }

    private static void Quad(Texture2D texture, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Vector2 uv0, Vector2 uv1, Color color)
    {
        // Corners are worked out in engine space and mirrored last. uv0 goes to the top left and
        // uv1 to the bottom right, so v runs down the image.
        Vector3 tl = Gl(centre - halfRight + halfUp);
        Vector3 tr = Gl(centre + halfRight + halfUp);
        Vector3 br = Gl(centre + halfRight - halfUp);
        Vector3 bl = Gl(centre - halfRight - halfUp);
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        // Flushes the batch if four more vertices do not fit; this has to happen before Begin, so
        // that a quad is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(uv0.X, uv1.Y);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uv1.X, uv0.Y);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Mesh MeshOf(MeshData data)
    {
        // A slot counts only together with this renderer's id; a mesh last uploaded by another
        // renderer is uploaded again here. No version is compared, so edits to the arrays after
        // the first draw are not picked up.
        if (data.RendererId == _id && data.RendererSlot >= 0)
        {
            return _meshes[data.RendererSlot];
        }

        var m = new Mesh(data.Positions.Length, data.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // Normals and texture coordinates go into buffers sized by the position count, so a longer
        // array throws. Indices are 16-bit, which limits a mesh to 65,536 vertices.
        data.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        data.Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        data.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        data.RendererId = _id;
        data.RendererSlot = _meshes.Count;
        _meshes.Add(m);
        return m;
    }

    private Texture2D TextureOf(Texture texture)
    {
        if (texture.RendererId == _id && texture.RendererSlot >= 0)
        {
            // A texture whose pixels changed since its upload has its GPU copy dropped and made
            // again in the same slot.
            if (texture.UploadedVersion == texture.Version)
            {
                return _textures[texture.RendererSlot];
            }

            Raylib.UnloadTexture(_textures[texture.RendererSlot]);
        }
        else
        {
            texture.RendererId = _id;
            texture.RendererSlot = _textures.Count;
            _textures.Add(default);
        }

        byte[] pixels = texture.Pixels;
        Texture2D t;
        // Smooth textures get mip levels and blend between them; the others keep a single level
        // and hard texel edges.
        if (texture.Smooth)
        {
            t = LoadWithMipmaps(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 4);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else
        {
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(t, TextureFilter.Point);
        }

        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture.UploadedVersion = texture.Version;
        _textures[texture.RendererSlot] = t;
        return t;
    }
}

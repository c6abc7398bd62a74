/*
 * Compares the cost of the engine's draw frame with a hand-written Raylib loop. BuildScene creates
 * the engine objects and notes the same meshes, sprites and labels in a Scene, from which BareLoop
 * makes its own GPU copies. Run opens one window, warms both loops up, measures allocation, then
 * times blocks of each in turn and prints medians and their ratio. The window has to be open
 * before BareLoop is built and stay open until it is disposed, because its shaders, meshes and
 * textures belong to that window's graphics context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Raylib_cs;
using Color = Bumblefest.Engine.Rendering.Color;
using Debug = Bumblefest.Engine.Core.Debug;
using Image = Raylib_cs.Image;
using Material = Bumblefest.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Bumblefest.Bench.Rendering;

/// <summary>
/// Frame time of the engine drawing 300 meshes, 30 sprites and 20 labels against a bare Raylib loop drawing
/// the same meshes (same vertex data, shader, materials, textures, camera, window and font), both in one run
/// and one window, in alternating blocks. Also managed bytes allocated per engine frame.
/// <c>draw [ROUNDS] [FRAMES_PER_BLOCK] [WIDTH] [HEIGHT]</c>; needs a display (Xvfb).
/// </summary>
internal static unsafe class DrawBenchCommand
{
    private const int Meshes = 300;
    private const int Sprites = 30;
    private const int Labels = 20;
    private static readonly string[] MeshNames = { "cube", "sphere", "cylinder", "capsule" };
    /// <summary>
    /// Negates Z, turning the engine's world space into the one the Raylib calls use. It does for
    /// matrices what BareLoop.Flip does for vectors, so the two must change together.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    [BenchCommand("draw", "engine draw frame vs a bare Raylib loop, same scene (needs a display)")]
    public static int Run(string[] args)
    {
        int rounds = Arg(args, 0, 5);
        int frames = Arg(args, 1, 60);
        int width = Arg(args, 2, 1280);
        int height = Arg(args, 3, 720);
        Debug.ConsoleOutput = true;
        const string font = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        // Added before BareLoop is built, because LoadFont walks this same list. The font goes to
        // the end, so fonts already listed keep precedence, and the Contains check avoids a second
        // entry.
        if (File.Exists(font) && !RenderSettings.FontFiles.Contains(font))
        {
            RenderSettings.FontFiles.Add(font);
        }

        using var runtime = new EngineRuntime();
        // VSync is off so that a frame's time is its work and not the wait for the display.
        // Without a window nothing can be measured, and the command returns 1.
        GameWindow? window = GameWindow.Open(new WindowOptions { Width = width, Height = height, Hidden = true, VSync = false });
        if (window == null)
        {
            return 1;
        }

        try
        {
            window.Attach(runtime);
            Scene scene = BuildScene();
            // Takes its copy of the scene here, so later changes to the engine objects would not
            // reach the bare loop.
            var bare = new BareLoop(scene);
            // Untimed frames of both loops keep first-use costs, such as JIT compilation, out of
            // the figures below.
            for (int i = 0; i < 30; i++)
            {
                EngineFrame(window, runtime);
                bare.Frame();
            }

            {
                // allocation of the engine frame without and with drawing, after the warm-up
                runtime.Drawing = false;
                // Three readings bound two runs of 100 frames: a1 - a0 is the engine frame alone,
                // a2 - a1 the frame with drawing. The counter covers this thread only, so
                // allocations on other threads do not show.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++)
                {
                    runtime.Frame(1f / 60f);
                }

                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // Has to be on again before the next loop and the timed blocks, which would
                // otherwise measure frames that draw nothing.
                runtime.Drawing = true;
                for (int i = 0; i < 100; i++)
                {
                    EngineFrame(window, runtime);
                }

                long a2 = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine(FormattableString.Invariant($"managed bytes per frame over 100 frames: engine frame without drawing {(a1 - a0) / 100.0:0.0}, with drawing {(a2 - a1) / 100.0:0.0}"));
            }

            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            long allocated = 0;
            int allocatedFrames = 0;
            // Both delegates are created once, ahead of the rounds, so that creating them does not
            // count as allocation of the engine frame.
            Action engineFrame = () => EngineFrame(window, runtime);
            Action bareFrame = bare.Frame;
            // Taking turns spreads slow drift, such as a change of clock speed, over both loops
            // instead of loading it on whichever runs last.
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                double engineTime = Block(frames, engineFrame);
                // Read before the lists grow and before the bare block runs, so only the engine
                // block's allocations are summed.
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                allocatedFrames += frames;
                engineTimes.Add(engineTime);
                bareTimes.Add(Block(frames, bareFrame));
            }

            // Frees the GPU objects while the window is still open; the finally block closes it
            // afterwards.
            bare.Dispose();
            engineTimes.Sort();
            bareTimes.Sort();
            // With 5 rounds this is index 2, the middle block; with 4 it is also index 2, the
            // upper of the two middle ones. The sort also means that the block times print in
            // ascending order, not in the order they ran.
            double e = engineTimes[engineTimes.Count / 2], b = bareTimes[bareTimes.Count / 2];
            Console.WriteLine(FormattableString.Invariant($"scene: {Meshes} meshes ({scene.Triangles} triangles), {Sprites} sprites, {Labels} labels; window {width}x{height}; {rounds} rounds x {frames} frames"));
            Console.WriteLine(FormattableString.Invariant($"engine frame: median {e:0.000} ms (blocks {string.Join(", ", engineTimes.ConvertAll(t => t.ToString("0.000", CultureInfo.InvariantCulture)))})"));
            Console.WriteLine(FormattableString.Invariant($"bare raylib frame: median {b:0.000} ms (blocks {string.Join(", ", bareTimes.ConvertAll(t => t.ToString("0.000", CultureInfo.InvariantCulture)))})"));
            Console.WriteLine(FormattableString.Invariant($"ratio engine/bare: {e / b:0.000} (goal <= 1.25)"));
            Console.WriteLine(FormattableString.Invariant($"managed bytes allocated per engine frame: {allocated / (double)allocatedFrames:0.0} (goal 0)"));
            return 0;
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>
    /// A constant step of 1/60 s keeps the simulated time per frame the same however long the frame
    /// really took.
    /// </summary>
    private static void EngineFrame(GameWindow window, EngineRuntime runtime) => window.RunFrame(runtime, 1f / 60f);

    /// <summary>Mean milliseconds per frame over a block.</summary>
    private static double Block(int frames, Action frame)
    {
        // Both loops run through the same delegate call, so its small cost falls on both sides. A
        // block of 60 frames lasting 90 ms gives 1.5.
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    /// <summary>
    /// A missing argument takes the fallback, while one that is not a whole number throws. "draw 3"
    /// runs 3 rounds with the other defaults.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// Each value the bare loop needs is noted in the Scene right after the engine object gets it.
    /// Anything changed on one side only would make the two loops draw different pictures and spoil
    /// the ratio.
    /// </summary>
    private static Scene BuildScene()
    {
        var scene = new Scene();
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 14, -22);
        cam.Transform.LookAt(new Vector3(0, 0, 8));
        Camera camera = cam.AddComponent<Camera>();
        scene.Camera = camera;
        var materials = new Material[8];
        // Hues step by 45 degrees, from 0 to 315. Odd materials also carry a white texture with a
        // grey disc, so half of them are textured.
        for (int i = 0; i < materials.Length; i++)
        {
            Color c = Color.FromHsv(i * 45f, 0.75f, 0.95f);
            materials[i] = i % 2 == 0
                ? new Material($"m{i}", c)
                : new Material($"m{i}", c, new Texture($"t{i}", 64, 64, p =>
                {
                    p.Clear(Color.White);
                    p.FillCircle(32, 32, 16, new Color(0.7f, 0.7f, 0.7f));
                }));
        }

        for (int i = 0; i < Meshes; i++)
        {
            var go = new GameObject($"mesh {i}");
            // A grid of 20 columns and 15 rows, using integer division for the row. Mesh 0 stands
            // at x -15.2, z 0 and mesh 299 at x 15.2, z 22.4.
            go.Transform.Position = new Vector3(((i % 20) - 9.5f) * 1.6f, 0.5f, (i / 20) * 1.6f);
            go.Transform.Rotation = Quat.Euler(0, i * 17f, 0);
            go.Transform.LocalScale = new Vector3(0.8f);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            // Because 4 divides 8, each shape meets just two materials: cubes get 0 and 4, both
            // plain, and spheres get 1 and 5, both textured. That makes 8 combinations over the
            // 300 meshes.
            r.Mesh = MeshNames[i % MeshNames.Length];
            r.Material = materials[i % materials.Length];
            // The matrix is a snapshot taken after position, rotation and scale are set; reading
            // it earlier would record a different pose.
            scene.Items.Add((r.SharedMesh, r.Material, go.Transform.LocalToWorldMatrix));
            scene.Triangles += r.SharedMesh.TriangleCount;
        }

        // One sprite serves all 30 objects. BareLoop relies on this, as it uploads the texture of
        // the first entry only.
        var picture = new Sprite("pic", new Texture("pic", 64, 64, p =>
        {
            p.Clear(Color.Clear);
            p.FillStar(32, 32, 30, 13, Color.FromHex("FFC93C"));
        }));
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject($"sprite {i}");
            // Three rows of ten, each 1 higher and 4 further back than the one before. Sprite 25
            // lands at x 1.5, y 5, z 14.
            go.Transform.Position = new Vector3(((i % 10) - 4.5f) * 3f, 3f + (i / 10), 6f + (i / 10 * 4f));
            SpriteRenderer s = go.AddComponent<SpriteRenderer>();
            s.Sprite = picture;
            s.Billboard = true;
            s.Size = new Vector2(1.5f, 1.5f);
            scene.Sprites.Add((picture, go.Transform.Position, s.Size));
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Labels; i++)
        {
            var go = new GameObject($"label {i}");
            go.Transform.SetParent(canvas.Transform, false);
            RectTransform rt = go.AddComponent<RectTransform>();
            // The offset is passed unchanged to DrawTextEx as the text's top left pixel, so
            // another anchor or pivot would move the engine's labels alone.
            rt.Anchor = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            // Two columns of ten: label 13 goes to x 620, y 140.
            rt.Offset = new Vector2(20 + (i / 10 * 600), 20 + (i % 10 * 40));
            rt.Size = new Vector2(500, 36);
            Label l = go.AddComponent<Label>();
            l.Text = $"Label {i:00}: score {i * 37}";
            l.FontSize = 30f;
            l.Alignment = TextAlignment.Left;
            // The shadow is made transparent because the bare loop draws each text once, without
            // one.
            l.ShadowColor = Color.Clear;
            scene.Labels.Add((l.Text, rt.Offset, l.FontSize));
        }

        return scene;
    }

    private sealed class Scene
    {
        public Camera Camera { get; set; } = null!;

        public List<(MeshData Mesh, Material Material, Matrix4x4 World)> Items { get; } = new();

        public List<(Sprite Sprite, Vector3 Position, Vector2 Size)> Sprites { get; } = new();

        public List<(string Text, Vector2 Position, float Size)> Labels { get; } = new();

        public int Triangles { get; set; }
    }

    /// <summary>The same scene drawn with Raylib calls only: uploaded once, matrices and text bytes precomputed.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// This array, _textures, _colors and _matrices run in parallel: index i in each belongs to
        /// scene.Items[i].
        /// </summary>
        private readonly Mesh[] _meshes;
        private readonly Texture2D[] _textures;
        private readonly RlColor[] _colors;
        private readonly Matrix4x4[] _matrices;
        private readonly Texture2D _sprite;
        /// <summary>
        /// Four corners per sprite, in the order Frame sends them: top left, bottom left, bottom
        /// right, top right.
        /// </summary>
        private readonly Vector3[] _spriteCorners;
        private readonly byte[][] _labels;
        private readonly Vector2[] _labelPositions;
        /// <summary>
        /// One size for all labels, left by the last one in the scene. It holds because BuildScene
        /// gives them the same font size.
        /// </summary>
        private readonly float _labelSize;
        private readonly RlShader _cel;
        private readonly RlShader _spriteShader;
        private readonly RlMaterial _material;
        private readonly Font _font;
        private readonly Camera3D _camera;
        /// <summary>
        /// These two maps hold each GPU mesh and texture once, while the arrays above repeat the
        /// handles. Dispose therefore unloads from the maps.
        /// </summary>
        private readonly Dictionary<MeshData, Mesh> _uploaded = new();
        private readonly Dictionary<Texture, Texture2D> _uploadedTextures = new();
        private readonly int _locUv;
        private readonly int _locUnlit;

        public BareLoop(Scene scene)
        {
            _cel = Raylib.LoadShaderFromMemory(ShaderSources.CelVertex, ShaderSources.CelFragment);
            _spriteShader = Raylib.LoadShaderFromMemory(ShaderSources.SpriteVertex, ShaderSources.SpriteFragment);
            // The light is mirrored along with the geometry; unmirrored, it would shade the meshes
            // from the wrong side in Z.
            Vector3 light = Flip(RenderSettings.LightDirection);
            Vector4 shadow = RenderSettings.DefaultShadowColor.ToVector4();
            float clip = RenderSettings.DefaultShadowClip;
            var uv = Vector2.One;
            float unlit = 0f;
            Raylib.SetShaderValue(_cel, Raylib.GetShaderLocation(_cel, "lightDir"), &light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_cel, Raylib.GetShaderLocation(_cel, "_ShadowCol"), &shadow, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_cel, Raylib.GetShaderLocation(_cel, "_ShadowClip"), &clip, ShaderUniformDataType.Float);
            _locUv = Raylib.GetShaderLocation(_cel, "uvScale");
            _locUnlit = Raylib.GetShaderLocation(_cel, "unlit");
            // Uniform values stay with the shader program, so setting them once here spares Frame
            // from sending them again.
            Raylib.SetShaderValue(_cel, _locUv, &uv, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_cel, _locUnlit, &unlit, ShaderUniformDataType.Float);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _cel;
            int n = scene.Items.Count;
            _meshes = new Mesh[n];
            _textures = new Texture2D[n];
            _colors = new RlColor[n];
            _matrices = new Matrix4x4[n];
            // Raylib's built-in white pixel stands in for a missing texture and leaves the
            // material's colour as it is. It stays out of _uploadedTextures, so Dispose does not
            // unload it.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            for (int i = 0; i < n; i++)
            {
                (MeshData mesh, Material material, Matrix4x4 world) = scene.Items[i];
                _meshes[i] = Upload(mesh);
                _textures[i] = material.Texture == null ? white : Upload(material.Texture);
                (byte r, byte g, byte b, byte a) = material.FinalColor.ToBytes();
                _colors[i] = new RlColor(r, g, b, a);
                // System.Numerics multiplies row vectors, so the mirror applies after the world
                // transform. Raylib expects the translation in the last column, hence the
                // transpose.
                _matrices[i] = Matrix4x4.Transpose(world * Mirror);
            }

            CameraView view = CameraView.Of(scene.Camera);
            Vector3 eye = Flip(view.Position);
            // Camera3D takes a target point, not a direction, so the forward vector is added to
            // the eye.
            _camera = new Camera3D(eye, eye + Flip(view.Forward), Flip(view.Up), view.FieldOfView, CameraProjection.Perspective);
            _sprite = Upload(scene.Sprites[0].Sprite.Texture);
            _spriteCorners = new Vector3[scene.Sprites.Count * 4];
            for (int i = 0; i < scene.Sprites.Count; i++)
            {
                (_, Vector3 p, Vector2 size) = scene.Sprites[i];
                // Half the size along the camera's right and up axes, 0.75 each way for a 1.5
                // sprite, turns the quad to the camera. The corners stay valid only while the
                // camera does not move.
                Vector3 r = view.Right * (size.X * 0.5f), u = view.Up * (size.Y * 0.5f);
                _spriteCorners[(i * 4) + 0] = Flip(p - r + u);
                _spriteCorners[(i * 4) + 1] = Flip(p - r - u);
                _spriteCorners[(i * 4) + 2] = Flip(p + r - u);
                _spriteCorners[(i * 4) + 3] = Flip(p + r + u);
            }

            _font = LoadFont();
            _labels = new byte[scene.Labels.Count][];
            _labelPositions = new Vector2[scene.Labels.Count];
            for (int i = 0; i < scene.Labels.Count; i++)
            {
                (string text, Vector2 pos, float size) = scene.Labels[i];
                // DrawTextEx reads a C string through the pointer, so the bytes must end in a
                // zero.
                _labels[i] = Encoding.UTF8.GetBytes(text + "\0");
                _labelPositions[i] = pos;
                _labelSize = size;
            }
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.SkyBlue);
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), RlColor.Blue, RlColor.SkyBlue);
            // Must come before BeginMode3D, which uses these near and far distances to build its
            // projection.
            Rlgl.SetClipPlanes(0.1, 500);
            Raylib.BeginMode3D(_camera);
            // DrawMesh receives the material by value, but Maps is a pointer, so colours and
            // textures written through it reach the next draw.
            MaterialMap* albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
            for (int i = 0; i < _meshes.Length; i++)
            {
                albedo->Color = _colors[i];
                albedo->Texture = _textures[i];
                Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
            }

            // Batched vertices are drawn with the state in force when the batch is flushed, so it
            // is flushed before culling and shader change, and again after the sprites.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginShaderMode(_spriteShader);
            for (int i = 0; i < _spriteCorners.Length; i += 4)
            {
                // Asked before Begin, so that a batch that is nearly full is flushed first and the
                // quad's four vertices stay together.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_sprite.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(_spriteCorners[i].X, _spriteCorners[i].Y, _spriteCorners[i].Z);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(_spriteCorners[i + 1].X, _spriteCorners[i + 1].Y, _spriteCorners[i + 1].Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(_spriteCorners[i + 2].X, _spriteCorners[i + 2].Y, _spriteCorners[i + 2].Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(_spriteCorners[i + 3].X, _spriteCorners[i + 3].Y, _spriteCorners[i + 3].Z);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            // With the 3D mode ended, positions are screen pixels and the text lands over the
            // scene.
            for (int i = 0; i < _labels.Length; i++)
            {
                // The array is pinned because native code reads it by address while the collector
                // could move it.
                fixed (byte* p = _labels[i])
                {
                    Raylib.DrawTextEx(_font, (sbyte*)p, _labelPositions[i], _labelSize, _labelSize * 0.02f, RlColor.White);
                }
            }

            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (Mesh m in _uploaded.Values)
            {
                Raylib.UnloadMesh(m);
            }

            foreach (Texture2D t in _uploadedTextures.Values)
            {
                Raylib.UnloadTexture(t);
            }

            Raylib.UnloadShader(_cel);
            Raylib.UnloadShader(_spriteShader);
            // Only the map array is freed. UnloadMaterial would also unload the shader and the
            // last texture set, both already released above.
            Raylib.MemFree(_material.Maps);
            // LoadFont may have returned Raylib's default font, which Raylib itself owns and
            // releases.
            if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(_font);
            }
        }

        /// <summary>
        /// Mirrors points and directions alike: the camera at (0, 14, -22) becomes (0, 14, 22).
        /// </summary>
        private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

        private static Font LoadFont()
        {
            // The first listed file that exists wins; with none, Raylib's built-in font is used.
            foreach (string path in RenderSettings.FontFiles)
            {
                if (File.Exists(path))
                {
                    // Glyphs are rasterised at 64 pixels and drawn at 30, so mipmaps and trilinear
                    // filtering smooth the reduction.
                    Font f = Raylib.LoadFontEx(path, 64, null!, 0);
                    Raylib.GenTextureMipmaps(ref f.Texture);
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    return f;
                }
            }

            return Raylib.GetFontDefault();
        }

        private Mesh Upload(MeshData data)
        {
            if (_uploaded.TryGetValue(data, out Mesh existing))
            {
                return existing;
            }

            // The counts size the native buffers, and CopyTo throws if a source array is longer
            // than its buffer. Indices are 16 bit, so a mesh can address at most 65,536 vertices.
            var m = new Mesh(data.Positions.Length, data.TriangleCount);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            data.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
            data.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
            data.Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
            data.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
            // Writes the GPU buffer ids into m, so the struct goes into the map only afterwards;
            // false asks for static buffers.
            Raylib.UploadMesh(ref m, false);
            _uploaded[data] = m;
            return m;
        }

        private Texture2D Upload(Texture texture)
        {
            if (_uploadedTextures.TryGetValue(texture, out Texture2D existing))
            {
                return existing;
            }

            Texture2D t;
            // The pixels need pinning only for this call, which copies them to the GPU. The format
            // means four bytes each, 16,384 for a 64 by 64 texture.
            fixed (byte* p = texture.Pixels)
            {
                t = Raylib.LoadTextureFromImage(new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }

            // Mipmaps come before the trilinear filter, which needs them, and before the struct is
            // stored, since the call updates its mipmap count.
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            _uploadedTextures[texture] = t;
            return t;
        }
    }
}

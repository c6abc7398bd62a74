namespace Bumblefest.Engine.Rendering;

/// <summary>
/// A picture as an asset: RGBA8 pixels, rows top to bottom, generated in code. The pixels are painted the
/// first time someone needs them (a renderer uploading the texture, a test reading it), so a headless run
/// that never draws never paints. A renderer uploads the pixels once per <see cref="Version"/>.
/// </summary>
public sealed class Texture
{
    private readonly Action<Painter>? _paint;
    private byte[]? _pixels;

    /// <summary>A texture of the given size in pixels, painted on first use by <paramref name="paint"/>.</summary>
    public Texture(string name, int width, int height, Action<Painter>? paint = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}': size {width}x{height} is outside 1..4096.");
        }

        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
    }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bilinear filtering with mipmaps when true (pictures); nearest pixel when false (pixel art, tests).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat outside 0..1 texture coordinates (ground patterns) instead of clamping.</summary>
    public bool Repeat { get; set; }

    /// <summary>Incremented whenever the pixels change; renderers re-upload on a new version.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the pixels were painted already.</summary>
    public bool IsPainted => _pixels != null;

    /// <summary>The RGBA8 pixels, painting them first if needed. Write through <see cref="Paint"/> so the version moves.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels == null)
            {
                _pixels = new byte[Width * Height * 4];
                _paint?.Invoke(new Painter(this, _pixels));
                Version++;
            }

            return _pixels;
        }
    }

    internal int RendererId { get; set; }

    internal int RendererSlot { get; set; } = -1;

    internal int UploadedVersion { get; set; } = -1;

    /// <summary>A texture over pixels that already exist (a screen capture); the array is kept, not copied.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes do not make {width}x{height} RGBA pixels.", nameof(rgba));
        }

        var t = new Texture(name, width, height) { _pixels = rgba };
        t.Version = 1;
        return t;
    }

    /// <summary>Paints more onto the texture (after its own painter ran) and marks it changed.</summary>
    public void Paint(Action<Painter> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        paint(new Painter(this, Pixels));
        Version++;
    }

    /// <summary>The colour of one pixel; (0, 0) is the top-left corner.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width}x{Height}).");
        }

        byte[] p = Pixels;
        int i = ((y * Width) + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// The mip levels of an 8-bit-per-channel image made on the CPU with a 2×2 box filter, the filter drivers use for
/// glGenerateMipmap. A software OpenGL driver compiles a program for each new texture format and size it makes
/// mip levels of, which took the first menu frame about 0.3 s; averaging a few small textures here takes well under
/// a millisecond. The levels are packed as the renderer uploads them: level 0, then each level half the size of
/// the one before (rounded down, at least 1), down to 1×1.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of an image of this size has.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int ByteCount(int width, int height, int channels)
    {
        int total = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }

        return total;
    }

    /// <summary>
    /// Writes level 0 (<paramref name="image"/>) and every smaller level into <paramref name="chain"/>, which holds
    /// at least <see cref="ByteCount"/> bytes; returns the number of levels.
    /// </summary>
    public static int Build(ReadOnlySpan<byte> image, int width, int height, int channels, Span<byte> chain)
    {
        int size = width * height * channels;
        if (width < 1 || height < 1 || channels < 1 || image.Length < size || chain.Length < ByteCount(width, height, channels))
        {
            throw new ArgumentException($"a {width}x{height} image of {channels} channels needs {size} bytes and a chain of {ByteCount(width, height, channels)}");
        }

        image[..size].CopyTo(chain);
        int levels = LevelCount(width, height);
        int from = 0;
        int to = size;
        for (int level = 1, w = width, h = height; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            Halve(chain.Slice(from, w * h * channels), w, h, chain.Slice(to, nw * nh * channels), nw, nh, channels);
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }

        return levels;
    }

    // Each texel of the smaller level is the rounded mean of the 2×2 block it covers; a side of 1 repeats its one
    // row or column, and an odd side's last row or column is left out, as the level sizes round down.
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1);
            int y1 = Math.Min((2 * y) + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1);
                int x1 = Math.Min((2 * x) + 1, w - 1);
                int a = ((y0 * w) + x0) * channels;
                int b = ((y0 * w) + x1) * channels;
                int c = ((y1 * w) + x0) * channels;
                int d = ((y1 * w) + x1) * channels;
                int o = ((y * nw) + x) * channels;
                for (int k = 0; k < channels; k++)
                {
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) / 4);
                }
            }
        }
    }
}

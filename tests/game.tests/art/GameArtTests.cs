/*
 * Looks up registered art by name and checks that it is real, not a placeholder, and that pictures
 * of a kind differ. The comparison shrinks each texture to a small grid with Downsample and takes
 * the mean difference for each pair; Coverage guards against nearly empty pictures. The art
 * library is filled through ArtCatalog.Register, so that must run before a lookup.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Art;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Art;

/// <summary>The game's art as registered by its art module: every name resolves, and pictures differ.</summary>
public sealed class GameArtTests
{
    /// <summary>
    /// xunit makes a new instance for each test, so registration runs again before each one and
    /// must bear repeating.
    /// </summary>
    public GameArtTests() => ArtCatalog.Register();

    [Fact]
    public void Every_skin_face_tile_and_banner_name_resolves_to_painted_art()
    {
        Assert.True(ArtCatalog.SkinCount >= 8);
        Assert.True(ArtCatalog.TileNames.Count >= 6);
        var names = new List<string> { "banners/win", "banners/lose" };
        // Skins are materials and are checked here; the faces of the same indices are sprites and
        // join the list for the loop below.
        for (int i = 0; i < ArtCatalog.SkinCount; i++)
        {
            Material skin = ArtLibrary.GetMaterial($"skins/{i}");
            Assert.False(skin.IsPlaceholder);
            Assert.NotNull(skin.Texture);
            names.Add($"faces/{i}");
        }

        foreach (string tile in ArtCatalog.TileNames)
        {
            names.Add("tiles/" + tile);
        }

        foreach (string name in names)
        {
            Assert.True(ArtLibrary.HasSprite(name), name);
            Sprite s = ArtLibrary.GetSprite(name);
            Assert.False(s.IsPlaceholder, name);
            // More than 1% mean alpha is asked for, so a sprite that exists but was hardly painted
            // fails too.
            Assert.True(Coverage(s.Texture) > 0.01f, $"{name} is almost empty");
        }
    }

    [Fact]
    public void The_contestant_mesh_is_a_closed_body_two_units_tall()
    {
        Assert.Empty(ClosedMeshCheck.Problems(ArtLibrary.GetMesh("contestant"), new Vector3(0.534f, 1f, 0.534f)));
    }

    [Fact]
    public void Tile_pictures_and_faces_are_told_apart_at_a_glance()
    {
        // Tiles must differ by 0.06 on average per channel, far more than faces.
        AssertDistinct(ArtCatalog.TileNames.Select(t => ArtLibrary.GetSprite("tiles/" + t)).ToList(), 0.06f);
        AssertDistinct(Enumerable.Range(0, ArtCatalog.SkinCount).Select(i => ArtLibrary.GetSprite($"faces/{i}")).ToList(), 0.005f); // faces differ in small features: only no two alike
    }

    /// <summary>Mean colour difference over 16×16 cells (alpha-weighted RGB), pairwise, above a floor.</summary>
    private static void AssertDistinct(List<Sprite> sprites, float floor)
    {
        // The common grid makes textures of different sizes comparable value by value, and
        // averages fine detail away.
        var small = sprites.Select(s => Downsample(s.Texture, 16)).ToList();
        for (int a = 0; a < small.Count; a++)
        {
            // Starting at a + 1 visits each pair once and never compares a picture with itself.
            for (int b = a + 1; b < small.Count; b++)
            {
                float d = 0f;
                for (int i = 0; i < small[a].Length; i++)
                {
                    d += MathF.Abs(small[a][i] - small[b][i]);
                }

                // The mean is over 16 * 16 * 4 = 1024 values: alpha counts as a fourth channel, so
                // shapes of one colour can still differ.
                d /= small[a].Length;
                Assert.True(d > floor, $"{sprites[a].Name} and {sprites[b].Name} look alike (difference {d:0.000})");
            }
        }
    }

    /// <summary>
    /// Averages the texture over n by n cells of four floats. Colour is weighted by alpha, so the
    /// hidden colour of clear pixels adds nothing.
    /// </summary>
    private static float[] Downsample(Texture t, int n)
    {
        var cells = new float[n * n * 4];
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                Color c = t.GetPixel(x, y);
                // The integer division comes before the second * n, which gives whole rows. In a
                // 64×64 texture with n = 16, pixel (10, 20) falls in row 5, column 2: (80 + 2) * 4
                // = 328.
                int cell = ((y * n / t.Height * n) + (x * n / t.Width)) * 4;
                cells[cell] += c.R * c.A;
                cells[cell + 1] += c.G * c.A;
                cells[cell + 2] += c.B * c.A;
                cells[cell + 3] += c.A;
            }
        }

        // Average pixels per cell, 16 for a 64×64 texture. If a side is no multiple of n, cells
        // hold unequal counts but are divided by this same number.
        float per = (t.Width / (float)n) * (t.Height / (float)n);
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] /= per;
        }

        return cells;
    }

    /// <summary>
    /// Mean alpha from every second pixel both ways, a quarter of them, hence the division by 4.
    /// </summary>
    private static float Coverage(Texture t)
    {
        float sum = 0f;
        for (int y = 0; y < t.Height; y += 2)
        {
            for (int x = 0; x < t.Width; x += 2)
            {
                sum += t.GetPixel(x, y).A;
            }
        }

        return sum / (t.Width * t.Height / 4f);
    }
}

/*
 * Looks up art by name through the static ArtLibrary and checks both outcomes: a registered
 * generator gives one shared asset, an unknown name gives a marked placeholder. The names start
 * with "test/" and differ between cases, so the cases do not share a lookup.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>Names to generated art: caching, and a single warning with a magenta stand-in for unknown names.</summary>
public sealed class ArtLibraryTests
{
    [Fact]
    public void A_registered_generator_runs_once_and_its_asset_is_shared()
    {
        int made = 0;
        ArtLibrary.RegisterMaterial("test/shared", () =>
        {
            // The captured counter shows how often the library runs the generator; two lookups
            // must leave it at 1.
            made++;
            return new Material("test/shared", Color.Green);
        });

        Material a = ArtLibrary.GetMaterial("test/shared");
        Material b = ArtLibrary.GetMaterial("test/shared");

        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.False(a.IsPlaceholder);
    }

    [Theory]
    [InlineData("material")]
    [InlineData("sprite")]
    [InlineData("mesh")]
    public void An_unknown_name_warns_once_and_gives_a_magenta_placeholder(string kind)
    {
        using var runner = new EngineRunner();
        string name = "test/missing-" + kind;

        // The placeholder must come back on each of three lookups, while the log gets its warning
        // from one of them.
        for (int i = 0; i < 3; i++)
        {
            switch (kind)
            {
                case "material":
                    Material m = ArtLibrary.GetMaterial(name);
                    Assert.True(m.IsPlaceholder);
                    Assert.Equal(Color.Magenta, m.FinalColor);
                    break;
                case "sprite":
                    Sprite s = ArtLibrary.GetSprite(name);
                    Assert.True(s.IsPlaceholder);
                    Assert.Equal(Color.Magenta, s.Texture.GetPixel(0, 0));
                    break;
                default:
                    Assert.True(ArtLibrary.GetMesh(name).IsPlaceholder);
                    break;
            }
        }

        // Filtering by name keeps other warnings out of the count.
        Assert.Single(runner.Lines(LogLevel.Warning), l => l.Contains(name, StringComparison.Ordinal));
    }
}

using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>
/// Registers the game's art with the engine's <see cref="ArtLibrary"/> under the names content uses:
/// the mesh "contestant"; materials "skins/0".."skins/7", "surfaces/...", "fruit/..." and "effects/smoke"; sprites "faces/0".."faces/7", "tiles/apple",
/// "tiles/banana", ... and "banners/win", "banners/lose". Pictures are painted on first use only.
/// Call once at start-up, before scenes load (calling again changes nothing).
/// </summary>
public static class ArtCatalog
{
    private const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Skin count (body materials and faces).</summary>
    public static int SkinCount => SkinArt.Count;

    /// <summary>The tile picture names, without the "tiles/" prefix.</summary>
    public static IReadOnlyList<string> TileNames => TileArt.Names;

    public static void Register()
    {
        ArtLibrary.RegisterMesh("contestant", () => ContestantMesh.Build());
        for (int i = 0; i < SkinArt.Count; i++)
        {
            int index = i;
            ArtLibrary.RegisterMaterial($"skins/{i}", () => SkinArt.Body(index));
            ArtLibrary.RegisterSprite($"faces/{i}", () => SkinArt.Face(index));
        }

        foreach (string name in TileArt.Names)
        {
            string n = name;
            ArtLibrary.RegisterSprite("tiles/" + n, () => TileArt.Picture(n));
        }

        foreach (string name in SurfaceArt.Names)
        {
            string n = name;
            ArtLibrary.RegisterMaterial("surfaces/" + n, () => SurfaceArt.Make(n));
        }

        foreach (string name in FruitArt.Names)
        {
            string n = name;
            ArtLibrary.RegisterMaterial("fruit/" + n, () => FruitArt.Make(n));
        }

        // Smoke puffs: a soft, pale, unlit white, so a ring of them reads as dust rather than as lit balls.
        ArtLibrary.RegisterMaterial("effects/smoke", static () => new Material("effects/smoke", new Color(0.97f, 0.95f, 0.9f)) { Unlit = true });
        ArtLibrary.RegisterSprite("banners/win", BannerArt.Win);
        ArtLibrary.RegisterSprite("banners/lose", BannerArt.Lose);
        string shipped = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");
        foreach (string font in new[] { shipped, SystemFont })
        {
            if (!RenderSettings.FontFiles.Contains(font))
            {
                RenderSettings.FontFiles.Add(font);
            }
        }
    }
}

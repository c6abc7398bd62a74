/*
 * Builds the win and lose banner sprites from one shared painter, Banner, which differs only in
 * text and three colours. Each paint call covers the ones before it, so the order runs from ribbon
 * ends through outline and band to stars and lettering.
 */
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>Result banners "banners/win" and "banners/lose": a ribbon with folded ends and big lettering.</summary>
internal static class BannerArt
{
    public static Sprite Win() => Banner("banners/win", "YOU WIN!", Color.FromHex("FFC93C"), Color.FromHex("FF8A2B"), Color.FromHex("2EC46B"));

    public static Sprite Lose() => Banner("banners/lose", "YOU LOSE", Color.FromHex("7A6BFF"), Color.FromHex("4B3CC4"), Color.FromHex("FF5A8A"));

    private static Sprite Banner(string name, string text, Color top, Color bottom, Color ends) =>
        new(name, new Texture(name, 512, 176, p =>
        {
            p.Clear(Color.Clear);
            // folded ribbon ends behind the band
            p.FillPolygon(new System.Numerics.Vector2[] { new(4, 60), new(70, 60), new(70, 150), new(4, 150), new(30, 105) }, ends);
            p.FillPolygon(new System.Numerics.Vector2[] { new(508, 60), new(442, 60), new(442, 150), new(508, 150), new(482, 105) }, ends);
            p.FillRoundedRect(40, 22, 432, 118, 26, Palette.Ink);
            p.FillRoundedRect(46, 28, 420, 106, 22, bottom);
            p.FillRoundedRect(46, 28, 420, 64, 22, top);
            // Squares off the rounded lower corners of the top colour, which span y 70 to 92, so
            // the two tones meet in a straight seam.
            p.FillRect(46, 70, 420, 22, top);
            for (int i = 0; i < 3; i++)
            {
                p.FillStar(80 + (i * 176), 150 + ((i & 1) * 10), 14, 6, Palette.Gold);
            }

            // The band outline spans y 22 to 140, so 81 is its middle.
            Lettering.Draw(p, text, 256, 81, 62, Color.White, Palette.Ink);
        }));
}

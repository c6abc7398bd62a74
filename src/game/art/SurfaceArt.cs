/*
 * Makes the course materials by name, each a tint plus a 128 by 128 painted picture. Make picks
 * the tint and painter, then Plain or Tiled wraps them into a material; only grass goes through
 * Tiled.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>Course surfaces "surfaces/NAME": grass, floor tiles hidden and revealed, hazard stripes, wood, stone.</summary>
internal static class SurfaceArt
{
    /// <summary>
    /// ArtCatalog registers these names. A name added here without its own case in Make gets the
    /// stone look.
    /// </summary>
    public static readonly string[] Names = { "grass", "tile_hidden", "tile_revealed", "hazard", "wood", "stone" };

    public static Material Make(string name) => name switch
    {
        "grass" => Tiled(name, Color.FromHex("6CCB4B"), 8f, p =>
        {
            p.Clear(Color.White);
            for (int i = 0; i < 40; i++)
            {
                float x = (i * 37) % 128, y = (i * 71) % 128;
                p.Line(x, y, x + 3, y - 8, 3, Color.FromHex("D8F5C8"));
            }
        }),
        "tile_hidden" => Plain(name, Color.FromHex("B9A8FF"), p =>
        {
            p.Clear(Color.FromHex("D9D0FF"));
            p.FillRoundedRect(10, 10, 108, 108, 18, Color.White);
        }),
        "tile_revealed" => Plain(name, Color.FromHex("FFE66B"), p =>
        {
            p.Clear(Color.FromHex("FFD23F"));
            p.FillRoundedRect(10, 10, 108, 108, 18, Color.White);
        }),
        "hazard" => Plain(name, Color.White, p =>
        {
            p.Clear(Color.FromHex("FF3B3B"));
            for (int i = -4; i < 8; i++)
            {
                // Each stripe is 16 wide, repeats every 32 and shifts 128 right over 128 of
                // height, a 45-degree slant. Starting at -4 brings in stripes whose feet lie left
                // of the picture, which fill its upper left.
                p.FillPolygon(new Vector2[] { new(i * 32, 128), new((i * 32) + 16, 128), new((i * 32) + 144, 0), new((i * 32) + 128, 0) }, Color.White);
            }
        }),
        "wood" => Plain(name, Color.FromHex("C98A4B"), p =>
        {
            p.Clear(Color.White);
            for (int y = 0; y < 4; y++)
            {
                // Each 32-pixel plank ends in a 3-pixel dark joint.
                p.FillRect(0, (y * 32) + 29, 128, 3, Color.FromHex("8A5A2E"));
                p.Line(20 + (y * 30), (y * 32) + 10, 60 + (y * 30), (y * 32) + 12, 2, Color.FromHex("E8C9A0"));
            }
        }),
        _ => Plain(name, Color.FromHex("9AA7B8"), p =>
        {
            p.Clear(Color.White);
            p.FillCircle(40, 40, 14, Color.FromHex("DDE3EA"));
            p.FillCircle(90, 86, 18, Color.FromHex("DDE3EA"));
        }),
    };

    private static Material Plain(string name, Color color, Action<Painter> paint) =>
        new("surfaces/" + name, color, new Texture("surfaces/" + name, 128, 128, paint));

    /// <summary>
    /// Repeat goes with the scale, which stretches texture coordinates past one picture; grass uses
    /// 8 in each direction.
    /// </summary>
    private static Material Tiled(string name, Color color, float repeat, Action<Painter> paint) =>
        new("surfaces/" + name, color, new Texture("surfaces/" + name, 128, 128, paint) { Repeat = true })
        {
            TextureScale = new Vector2(repeat, repeat),
        };
}

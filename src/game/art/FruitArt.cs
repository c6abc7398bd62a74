using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>
/// Skins of the fruit that drops on the fruit-drop course, "fruit/NAME", painted for the engine's sphere
/// (the picture wraps once round it, top row at the top): apple, orange, lemon, watermelon, and the stem
/// and leaf that sit on them.
/// </summary>
internal static class FruitArt
{
    public static readonly string[] Names = { "apple", "orange", "lemon", "watermelon", "stem", "leaf" };

    public static Material Make(string name) => name switch
    {
        "apple" => Skin(name, "E8283C", p =>
        {
            p.Clear(Color.White);
            for (int i = 0; i < 24; i++)
            {
                p.FillCircle((i * 41) % 128, 20 + ((i * 29) % 90), 2, Color.FromHex("FFD6C8"));
            }

            p.FillRect(0, 0, 128, 10, Color.FromHex("B8142A"));
        }),
        "orange" => Skin(name, "FF9A1F", p =>
        {
            p.Clear(Color.White);
            for (int i = 0; i < 60; i++)
            {
                p.FillCircle((i * 37) % 128, (i * 53) % 128, 1.5f, Color.FromHex("F2D2A8"));
            }
        }),
        "lemon" => Skin(name, "FFE14A", p =>
        {
            p.Clear(Color.White);
            for (int i = 0; i < 40; i++)
            {
                p.FillCircle((i * 43) % 128, (i * 61) % 128, 1.5f, Color.FromHex("F5E9B0"));
            }
        }),
        "watermelon" => Skin(name, "FFFFFF", p =>
        {
            p.Clear(Color.FromHex("5BC24A"));
            for (int i = 0; i < 8; i++)
            {
                float x = (i * 16) + 4;
                p.Line(x, 0, x + 3, 64, 7, Color.FromHex("1F7A2E"));
                p.Line(x + 3, 64, x, 128, 7, Color.FromHex("1F7A2E"));
            }
        }),
        "stem" => new Material("fruit/stem", Color.FromHex("7A4A24")),
        _ => new Material("fruit/leaf", Color.FromHex("3FBF4A")),
    };

    private static Material Skin(string name, string hex, Action<Painter> paint) =>
        new("fruit/" + name, Color.FromHex(hex), new Texture("fruit/" + name, 128, 128, paint));
}

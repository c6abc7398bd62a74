/*
 * Holds the colours shared by the banner, skin and tile painters. SkinArt indexes Skins by skin
 * number, so reordering its rows recolours the patterns, and it needs at least SkinArt.Count rows.
 */
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>The game's cheerful, saturated colours.</summary>
internal static class Palette
{
    public static readonly Color Ink = Color.FromHex("2B2140");
    public static readonly Color Cream = Color.FromHex("FFF7E6");
    /// <summary>
    /// Partly transparent, and painted onto a clear face picture, so the cheeks stay see-through in
    /// the sprite.
    /// </summary>
    public static readonly Color Blush = Color.FromHex("FF7DA8").WithAlpha(0.55f);
    public static readonly Color Gold = Color.FromHex("FFC93C");

    /// <summary>Body colours of the skins, with a second tone for their pattern.</summary>
    public static readonly (Color Main, Color Accent)[] Skins =
    {
        (Color.FromHex("FF5A4E"), Color.FromHex("FFD23F")),
        (Color.FromHex("3DA5FF"), Color.FromHex("FFFFFF")),
        (Color.FromHex("7ED957"), Color.FromHex("2E9E4F")),
        (Color.FromHex("FF78C8"), Color.FromHex("FFE3F4")),
        (Color.FromHex("FFD23F"), Color.FromHex("FF8A2B")),
        (Color.FromHex("9B6BFF"), Color.FromHex("47E5D9")),
        (Color.FromHex("22C7B8"), Color.FromHex("10716A")),
        (Color.FromHex("FF8A2B"), Color.FromHex("5B3CC4")),
    };
}

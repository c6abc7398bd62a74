using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// A line of screen text (countdown, banners, clip titles) in its rectangle, with an optional drop shadow
/// for readability over the world. The UTF-8 bytes are kept and rebuilt only when <see cref="Text"/> changes.
/// </summary>
public sealed class Label : UiGraphic
{
    private readonly Utf8Text _text = new();

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text.Value;
        set => _text.Value = value;
    }

    /// <summary>Sets the text from characters, allocating nothing within the room of <see cref="Reserve"/>.</summary>
    public void SetText(ReadOnlySpan<char> text) => _text.Set(text);

    /// <summary>Makes room for a text of up to <paramref name="chars"/> characters, for one set in a frame.</summary>
    public void Reserve(int chars) => _text.Reserve(chars);

    /// <summary>Line height, reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Colour of the drop shadow; fully transparent for none.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>Shadow displacement, reference pixels (+y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 3f);

    internal Utf8Text Utf8 => _text;

    internal override void DrawUi(IRenderer renderer)
    {
        if (_text.Bytes.Length == 0)
        {
            return;
        }

        ScreenRect r = ScreenRect;
        float scale = Scale;
        float size = FontSize * scale;
        Vector2 extent = renderer.MeasureText(_text, size);
        float x = Alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.X + r.Width - extent.X,
            _ => r.X + ((r.Width - extent.X) * 0.5f),
        };
        var topLeft = new Vector2(x, r.Y + ((r.Height - extent.Y) * 0.5f));
        if (ShadowColor.A > 0f)
        {
            renderer.DrawText(_text, topLeft + (ShadowOffset * scale), size, ShadowColor);
        }

        renderer.DrawText(_text, topLeft, size, Color);
    }
}

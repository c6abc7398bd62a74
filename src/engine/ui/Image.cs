using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// A picture or a plain shape filling its rectangle. With a <see cref="Sprite"/> the picture is stretched
/// (or fitted, keeping its aspect); without one the <see cref="Shape"/> is filled with <see cref="Color"/>.
/// On a button it darkens while pressed.
/// </summary>
public sealed class Image : UiGraphic
{
    private Button? _button;
    private bool _buttonLooked;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, reference pixels.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Fit the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    internal override void DrawUi(IRenderer renderer)
    {
        ScreenRect r = ScreenRect;
        Color c = Color;
        if (!_buttonLooked)
        {
            _button = GetComponent<Button>();
            _buttonLooked = true;
        }

        if (_button != null && _button.IsPressed)
        {
            c = c.Scaled(0.8f);
        }

        if (Sprite != null)
        {
            if (PreserveAspect)
            {
                float aspect = Sprite.Aspect;
                float w = r.Width, h = r.Height;
                if (w / h > aspect)
                {
                    w = h * aspect;
                }
                else
                {
                    h = w / aspect;
                }

                Vector2 centre = r.Center;
                r = new ScreenRect(centre.X - (w * 0.5f), centre.Y - (h * 0.5f), w, h);
            }

            renderer.DrawImage(Sprite, r, c);
            return;
        }

        switch (Shape)
        {
            case ImageShape.Circle:
                renderer.DrawCircle(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, c);
                break;
            case ImageShape.RoundedRectangle:
                renderer.DrawRect(r, c, CornerRadius * Scale);
                break;
            default:
                renderer.DrawRect(r, c, 0f);
                break;
        }
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Color = Bumblefest.Engine.Rendering.Color;

namespace Bumblefest.App;

/// <summary>
/// In the window, the error of a scene that failed to load during play, drawn over the menu the player is sent
/// back to for a few seconds: a bad content file otherwise shows only as a jump back to the menu. Two lines,
/// where and what, each shrunk to fit the window's width.
/// </summary>
public sealed class LoadErrorNotice : IEngineSystem
{
    public const float Seconds = 10f;
    private const float LineHeight = 22f;
    private const float SmallestLine = 10f;
    private const float Margin = 16f;

    private static readonly Color _panel = new(0.1f, 0.02f, 0.02f, 0.85f);
    private static readonly Color _ink = new(1f, 0.85f, 0.8f);

    private readonly EngineRuntime _runtime;
    private readonly Utf8Text _where = new();
    private readonly Utf8Text _what = new();
    private double _until = double.NegativeInfinity;
    private IRenderer? _renderer;

    public LoadErrorNotice(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>After the drawing of the world and the UI (the render system's 1000), which clears the screen.</summary>
    public int Order => 2000;

    /// <summary>The error on screen, or null when none is.</summary>
    public string? Showing => Time.UnscaledTime < _until ? _where.Value + " " + _what.Value : null;

    /// <summary>Shows a content error ("file: $.path (line, byte): problem") from now on for <see cref="Seconds"/>.</summary>
    public void Show(string error)
    {
        int cut = error.IndexOf("): ", StringComparison.Ordinal);
        _where.Value = "Could not load " + (cut < 0 ? "the scene:" : error[..(cut + 2)]);
        _what.Value = cut < 0 ? error : error[(cut + 3)..];
        _until = Time.UnscaledTime + Seconds;
    }

    public void Draw()
    {
        if (Time.UnscaledTime >= _until || (_renderer ??= _runtime.GetSystem<RenderSystem>()?.Renderer) is not IRenderer r)
        {
            return;
        }

        float room = Screen.Width - (2f * Margin);
        float whereSize = Fit(r, _where, room);
        float whatSize = Fit(r, _what, room);
        float height = whereSize + whatSize + (Margin * 0.5f);
        r.Begin2D();
        r.DrawRect(new ScreenRect(Margin * 0.5f, Margin * 0.5f, Screen.Width - Margin, height + Margin), _panel, 6f);
        r.DrawText(_where, new Vector2(Margin, Margin), whereSize, _ink);
        r.DrawText(_what, new Vector2(Margin, Margin + whereSize + (Margin * 0.5f)), whatSize, _ink);
        r.End2D();
        r.EndFrame();
    }

    private static float Fit(IRenderer r, Utf8Text text, float room)
    {
        float width = r.MeasureText(text, LineHeight).X;
        return width <= room ? LineHeight : MathF.Max(SmallestLine, LineHeight * room / width);
    }
}

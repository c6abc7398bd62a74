using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The frame rate in a corner while the "show FPS" setting is on: frames over real time, counted each half
/// second, so a paused match still shows it. The text is made only when the number changes.
/// </summary>
public sealed class FpsCounter : Behaviour
{
    private const float Period = 0.5f;

    public Label? label;

    private float _elapsed;
    private int _frames;
    private int _shown = -1;

    /// <summary>The frame rate last measured (−1 before the first half second).</summary>
    public int Shown => _shown;

    protected override void Update()
    {
        if (label == null)
        {
            return;
        }

        bool on = GameSettings.ShowFps;
        if (label.GameObject.ActiveSelf != on)
        {
            label.GameObject.SetActive(on);
            _elapsed = 0f;
            _frames = 0;
        }

        if (!on)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        _frames++;
        if (_elapsed < Period)
        {
            return;
        }

        int fps = (int)MathF.Round(_frames / _elapsed);
        _elapsed = 0f;
        _frames = 0;
        if (fps != _shown)
        {
            _shown = fps;
            label.Text = fps.ToString(CultureInfo.InvariantCulture) + " FPS";
        }
    }
}

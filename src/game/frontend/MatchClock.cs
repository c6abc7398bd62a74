using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The multi-tag clock: while a match whose mode runs the clock (<see cref="MatchMode.Clock"/>) is being played
/// it shows the time left ("0:42", rounded up to the whole second); otherwise its panel is hidden. The texts are
/// made once, before the first frame.
/// </summary>
public sealed class MatchClock : Behaviour
{
    /// <summary>Shown only while the clock runs.</summary>
    public GameObject? panel;
    public Label? clock;

    private string[] _texts = Array.Empty<string>();
    private int _shown = -1;

    protected override void Start()
    {
        GameManager? manager = GameManager.instance.Exists() ? GameManager.instance : null;
        int seconds = manager == null ? 0 : (int)MathF.Ceiling(MathF.Max(0f, manager.multiTagDuration));
        _texts = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++)
        {
            _texts[i] = Format(i);
        }

        panel?.SetActive(false);
    }

    protected override void Update()
    {
        GameManager? manager = GameManager.instance;
        bool running = manager.Exists() && manager!.Mode.Clock && manager.GameStarted && !manager.gameDone;
        if (panel != null && panel.ActiveSelf != running)
        {
            panel.SetActive(running);
        }

        if (!running || clock == null || _texts.Length == 0)
        {
            return;
        }

        int left = Math.Clamp((int)MathF.Ceiling(manager!.MultiTagTimeLeft), 0, _texts.Length - 1);
        if (left != _shown)
        {
            _shown = left;
            clock.Text = _texts[left];
        }
    }

    /// <summary>Whole seconds as minutes and seconds: 75 → "1:15".</summary>
    public static string Format(int seconds)
    {
        int s = Math.Max(0, seconds);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}

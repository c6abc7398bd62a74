using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// Draws the video-ad break full screen while the ad service shows one: the house advertisement for the
/// game's skins, whose skin tokens hop in a wave, a count of the seconds left, and a Skip button that
/// appears once the break may be skipped and skips it. Lives on a canvas kept with the ad manager across
/// scene loads; animated by unscaled time, so a paused game still sees its break through.
/// </summary>
public sealed class AdBreakView : Behaviour
{
    /// <summary>The break's root, shown only while a break shows.</summary>
    public GameObject? breakRoot;
    public Button? skipButton;

    /// <summary>Seconds left, as a small "Ad ends in 3" line.</summary>
    public Label? timerLabel;

    /// <summary>The skin tokens that hop.</summary>
    public RectTransform[] tokens = Array.Empty<RectTransform>();

    /// <summary>The headline, pulsing gently.</summary>
    public Label? headline;

    /// <summary>Height of a hop, reference pixels.</summary>
    public float hopHeight = 46f;

    /// <summary>Hops per second.</summary>
    public float hopRate = 1.6f;

    private Vector2[] _tokenRest = Array.Empty<Vector2>();
    private float _headlineSize;
    private readonly string[] _timerTexts = new string[(int)MathF.Ceiling(AdService.BreakSeconds) + 1];
    private readonly Action _skip;
    private int _shownSeconds = -1;

    public AdBreakView()
    {
        _skip = Skip;
        for (int i = 0; i < _timerTexts.Length; i++)
        {
            _timerTexts[i] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ad ends in {i}");
        }
    }

    /// <summary>The break is on screen.</summary>
    public bool IsShowing => breakRoot != null && breakRoot.ActiveSelf;

    protected override void Start()
    {
        _tokenRest = new Vector2[tokens.Length];
        for (int i = 0; i < tokens.Length; i++)
        {
            _tokenRest[i] = tokens[i] != null ? tokens[i].Offset : Vector2.Zero;
        }

        _headlineSize = headline?.FontSize ?? 0f;
        skipButton?.OnClick.AddListener(_skip);
        MenuFocus.Scope(breakRoot, skipButton);
        breakRoot?.SetActive(false);
    }

    protected override void Update()
    {
        bool showing = AdService.State == AdBreakState.Showing;
        if (breakRoot != null && breakRoot.ActiveSelf != showing)
        {
            breakRoot.SetActive(showing);
            _shownSeconds = -1;
        }

        if (!showing)
        {
            return;
        }

        float t = AdService.BreakElapsed;
        for (int i = 0; i < tokens.Length; i++)
        {
            RectTransform? token = tokens[i];
            if (token == null)
            {
                continue;
            }

            float phase = (t * hopRate) - (i * 0.12f);
            float hop = MathF.Abs(MathF.Sin(phase * MathF.PI));
            token.Offset = _tokenRest[i] - new Vector2(0f, hop * hopHeight);
        }

        if (headline != null)
        {
            float pulse = 1f + (0.04f * MathF.Sin(t * 2f * MathF.PI * 0.8f));
            headline.FontSize = _headlineSize * pulse;
        }

        if (skipButton != null && skipButton.GameObject.ActiveSelf != AdService.CanSkip)
        {
            skipButton.GameObject.SetActive(AdService.CanSkip);
        }

        int left = Math.Clamp((int)MathF.Ceiling(AdService.BreakSeconds - t), 0, _timerTexts.Length - 1);
        if (left != _shownSeconds && timerLabel != null)
        {
            _shownSeconds = left;
            timerLabel.Text = _timerTexts[left];
        }
    }

    /// <summary>Skips the break (honoured once it is skippable).</summary>
    public void Skip() => AdService.Skip();
}

using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// How the match stands, while it is played: the memory floor's round (n of m), the contestants still in play
/// and the player's place in a race, as the mode's entry asks (<see cref="MatchMode.Progress"/>); a line the
/// mode does not show is hidden, and the whole panel outside play. Every text is made before the first frame
/// and a label is set only when its value changes.
/// </summary>
public sealed class ProgressPanel : Behaviour
{
    /// <summary>Shown only while a mode with progress to show is played.</summary>
    public GameObject? panel;
    public Label? round;
    public Label? field;
    public Label? place;

    /// <summary>The panel's height with one line, pixels at the canvas's reference size.</summary>
    public float oneLineHeight = 84f;

    private GameManager? _manager;
    private MatchStandings? _standings;
    private MatchProgress _shows;
    private string[] _rounds = Array.Empty<string>();
    private string[] _fields = Array.Empty<string>();
    private string[] _places = Array.Empty<string>();
    private int _shownRound = -1;
    private int _shownField = -1;
    private int _shownPlace = -1;

    protected override void Start()
    {
        panel?.SetActive(false);
        _manager = GameManager.instance.Exists() ? GameManager.instance : null;
        if (_manager == null)
        {
            return;
        }

        _shows = _manager.Mode.Progress;
        _standings = new MatchStandings(_manager);
        int n = _standings.FieldSize;
        _rounds = Texts(Math.Max(0, _manager.rounds), i => string.Create(CultureInfo.InvariantCulture, $"Round {i} of {_manager.rounds}"));
        _fields = Texts(n, i => string.Create(CultureInfo.InvariantCulture, $"{i} of {n} in play"));
        bool withField = (_shows & MatchProgress.Field) != 0;
        _places = Texts(n, i => withField ? ResultText.Ordinal(i) + " place" : string.Create(CultureInfo.InvariantCulture, $"{ResultText.Ordinal(i)} of {n}"));
        Reserve(round, _rounds);
        Reserve(field, _fields);
        Reserve(place, _places);
        bool first = (_shows & (MatchProgress.Rounds | MatchProgress.Place)) != 0;
        round?.GameObject.SetActive((_shows & MatchProgress.Rounds) != 0);
        field?.GameObject.SetActive(withField);
        place?.GameObject.SetActive((_shows & MatchProgress.Place) != 0);
        Fit(first, withField);
    }

    /// <summary>One line: the panel shrinks to it, and a lone field line moves up into the first line's place.</summary>
    private void Fit(bool first, bool second)
    {
        RectTransform? box = panel?.GetComponent<RectTransform>();
        if (box == null || (first && second))
        {
            return;
        }

        RectTransform? top = (place ?? round)?.GetComponent<RectTransform>();
        RectTransform? below = field?.GetComponent<RectTransform>();
        if (!first && top != null && below != null)
        {
            below.Offset = top.Offset;
        }

        box.Size = new Vector2(box.Size.X, oneLineHeight);
    }

    protected override void Update()
    {
        if (_manager == null || _standings == null)
        {
            return;
        }

        bool showing = _shows != MatchProgress.None && _manager.GameStarted && !_manager.gameDone;
        if (panel != null && panel.ActiveSelf != showing)
        {
            panel.SetActive(showing);
        }

        if (!showing)
        {
            return;
        }

        if ((_shows & MatchProgress.Rounds) != 0)
        {
            Show(round, _rounds, Math.Min(_manager.roundsCounter + 1, _manager.rounds), ref _shownRound);
        }

        if ((_shows & MatchProgress.Field) != 0)
        {
            Show(field, _fields, _standings.InPlay, ref _shownField);
        }

        if ((_shows & MatchProgress.Place) != 0)
        {
            Show(place, _places, _standings.Place, ref _shownPlace);
        }
    }

    private static void Show(Label? label, string[] texts, int value, ref int shown)
    {
        if (label == null || value == shown || texts.Length == 0)
        {
            return;
        }

        shown = value;
        label.Text = texts[Math.Clamp(value, 0, texts.Length - 1)];
    }

    /// <summary>Room in the label for its longest text, so a longer line later in the match allocates nothing.</summary>
    private static void Reserve(Label? label, string[] texts)
    {
        int longest = 0;
        foreach (string t in texts)
        {
            longest = Math.Max(longest, t.Length);
        }

        label?.Reserve(longest);
    }

    /// <summary>Texts for the values 0 to <paramref name="max"/>.</summary>
    private static string[] Texts(int max, Func<int, string> text)
    {
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++)
        {
            texts[i] = text(i);
        }

        return texts;
    }
}

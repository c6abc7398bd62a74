using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The lines under the win or loss banner: the mode, the time of play, and the place in the race or who was
/// still in. It also keeps the result in the settings (<see cref="ResultTally"/>). It reads the manager's
/// result and never sets it; the banners themselves and the two seconds before the scene is left stay the
/// manager's. A later result of the same match (a fall, then the last round's win) rewrites the lines and
/// revises the kept result, so the one that stands is told and counted once.
/// </summary>
public sealed class ResultDetails : Behaviour
{
    /// <summary>Shown from the moment a result is set.</summary>
    public GameObject? panel;
    public Label? title;
    public Label? line;

    private GameManager? _manager;
    private MatchStandings? _standings;
    private float _playStarted = float.NaN;
    private bool _told;
    private bool _toldWon;

    /// <summary>The result told, once one is set.</summary>
    public MatchResult? Result { get; private set; }

    protected override void Start()
    {
        panel?.SetActive(false);
        _manager = GameManager.instance.Exists() ? GameManager.instance : null;
        _standings = _manager == null ? null : new MatchStandings(_manager);
        if (_manager != null)
        {
            ResultTally.Prepare(_manager.Mode);
        }

        title?.Reserve(ResultText.MaxLength);
        line?.Reserve(ResultText.MaxLength);
    }

    protected override void Update()
    {
        if (_manager == null || _standings == null)
        {
            return;
        }

        if (float.IsNaN(_playStarted) && _manager.GameStarted)
        {
            _playStarted = Time.GameTime;
        }

        if (!_manager.gameDone || (_told && _toldWon == _manager.gameWon))
        {
            return;
        }

        float played = float.IsNaN(_playStarted) ? 0f : Time.GameTime - _playStarted;
        var result = new MatchResult(
            _manager.Mode,
            _manager.gameWon,
            (int)MathF.Round(played),
            (_manager.Mode.Progress & MatchProgress.Place) != 0 ? _standings.Place : 0,
            _standings.FieldSize,
            _standings.InPlay);
        if (_told)
        {
            ResultTally.Revise(result);
        }
        else
        {
            ResultTally.Record(result);
        }

        _told = true;
        _toldWon = result.Won;
        Result = result;
        Span<char> chars = stackalloc char[ResultText.MaxLength];
        title?.SetText(chars[..ResultText.WriteTitle(result, chars)]);
        line?.SetText(chars[..ResultText.WriteLine(result, chars)]);

        panel?.SetActive(true);
    }
}

using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The card shown during the countdown: the name of the match's mode and its goal in one line, from the
/// manager's mode entry, read before the first frame, with the controls card beside it. Both go away when
/// play starts.
/// </summary>
public sealed class ModeCard : Behaviour
{
    /// <summary>The card's root, hidden when play starts.</summary>
    public GameObject? card;
    public Label? title;
    public Label? goal;

    /// <summary>The controls card, shown with the mode card.</summary>
    public GameObject? controls;

    protected override void Start()
    {
        MatchMode mode = GameManager.instance.Exists() ? GameManager.instance!.Mode : MatchModes.None;
        if (title != null)
        {
            title.Text = mode.Name;
        }

        if (goal != null)
        {
            goal.Text = mode.Goal;
        }
    }

    protected override void Update()
    {
        GameManager? manager = GameManager.instance;
        if (manager.Exists() && manager!.GameStarted)
        {
            Hide(card);
            Hide(controls);
        }
    }

    private static void Hide(GameObject? shown)
    {
        if (shown != null && shown.ActiveSelf)
        {
            shown.SetActive(false);
        }
    }
}

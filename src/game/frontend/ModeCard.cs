using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The card shown during the countdown: the name of the match's mode and its goal in one line. It reads the
/// match manager's mode flags before the first frame and goes away when play starts.
/// </summary>
public sealed class ModeCard : Behaviour
{
    /// <summary>The card's root, hidden when play starts.</summary>
    public GameObject? card;
    public Label? title;
    public Label? goal;

    protected override void Start()
    {
        GameManager? manager = GameManager.instance.Exists() ? GameManager.instance : null;
        (string name, string line) = Describe(manager);
        if (title != null)
        {
            title.Text = name;
        }

        if (goal != null)
        {
            goal.Text = line;
        }
    }

    protected override void Update()
    {
        GameManager? manager = GameManager.instance;
        if (card != null && card.ActiveSelf && manager.Exists() && manager!.GameStarted)
        {
            card.SetActive(false);
        }
    }

    /// <summary>The mode's name and goal line for the flags the manager has set.</summary>
    public static (string Name, string Goal) Describe(GameManager? manager)
    {
        if (manager == null)
        {
            return (string.Empty, string.Empty);
        }

        if (manager.isMultiTag)
        {
            return ("Multi Tag", "Hold a tag when time runs out!");
        }

        if (manager.isSingleTag)
        {
            return ("Tag", "Hold the tag when time runs out!");
        }

        if (manager.isMemoryFloor)
        {
            return ("Memory Floor", "Remember the pictures, then stand on the one shown!");
        }

        if (manager.isMemoryDoor)
        {
            return ("Memory Door", "Remember the way through!");
        }

        if (manager.isObstacleCourse)
        {
            return ("Obstacle Course", "Reach the finish line!");
        }

        if (manager.isSpinningJump)
        {
            return ("Spinning Jump", "Stay on the arena longer than every bot!");
        }

        if (manager.isFruitDrop)
        {
            return ("Fruit Drop", "Reach the finish line without falling off!");
        }

        return (string.Empty, string.Empty);
    }
}

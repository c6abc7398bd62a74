using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Match;

/// <summary>
/// Sits on a course holder: when the course is switched on, it moves the match's objective (the point the
/// bots head for) to this course's goal, so each race course sends the bots to its own finish.
/// </summary>
public sealed class CourseObjective : Behaviour
{
    /// <summary>Where the bots should go on this course.</summary>
    public Transform? goal;

    protected override void Awake()
    {
        Transform? objective = GameManager.instance.Exists() ? GameManager.instance!.objective : null;
        if (goal != null && objective != null)
        {
            objective.Position = goal.Position;
        }
    }
}

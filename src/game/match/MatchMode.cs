using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Match;

/// <summary>
/// How one mode presents itself: the card's name and goal line, whether the tag markers show from the first
/// frame, whether the clock runs, where the autopilot steers, and its course (the template file and the
/// manager's holder of the copy). Nothing here decides a match: the rules live with the manager and the
/// contestants. The entries are the ones of <see cref="MatchModes"/>.
/// </summary>
public sealed class MatchMode
{
    private readonly Func<GameManager, GameObject?> _holder;
    private readonly Func<GameManager, bool> _isOn;

    internal MatchMode(
        int gameType,
        string name,
        string goal,
        bool tags,
        bool clock,
        AutopilotGoal autopilot,
        string? course,
        Func<GameManager, GameObject?> holder,
        Func<GameManager, bool> isOn,
        CameraFraming? framing = null,
        MatchProgress progress = MatchProgress.None)
    {
        Framing = framing;
        Progress = progress;
        GameType = gameType;
        Name = name;
        Goal = goal;
        Tags = tags;
        Clock = clock;
        Autopilot = autopilot;
        Course = course;
        _holder = holder;
        _isOn = isOn;
    }

    /// <summary>The "GameType" value that selects it; −1 for a mode only a scene can set, and for none.</summary>
    public int GameType { get; }

    /// <summary>The card's title.</summary>
    public string Name { get; }

    /// <summary>The card's goal line.</summary>
    public string Goal { get; }

    /// <summary>Played with tags: a bot's marker shows from the first frame, before its own set-up.</summary>
    public bool Tags { get; }

    /// <summary>The clock shows the time left while it is played.</summary>
    public bool Clock { get; }

    public AutopilotGoal Autopilot { get; }

    /// <summary>The course template (<c>templates/NAME.template.json</c>) the match scene instances for it; null without a course.</summary>
    public string? Course { get; }

    /// <summary>How the match camera frames this mode's course; null for the scene's own follow view.</summary>
    public CameraFraming? Framing { get; }

    /// <summary>What the progress panel shows while it is played.</summary>
    public MatchProgress Progress { get; }

    /// <summary>A name for settings keys: the card's title without its spaces ("MemoryFloor").</summary>
    public string Key => Name.Replace(" ", string.Empty, StringComparison.Ordinal);

    /// <summary>The manager's holder of this mode's course, or null.</summary>
    public GameObject? HolderOf(GameManager manager) => _holder(manager);

    /// <summary>The manager's flag of this mode is up (the spinning jump lowers its own once won).</summary>
    public bool IsOn(GameManager manager) => _isOn(manager);

    public override string ToString() => Name.Length > 0 ? Name : "no mode";
}

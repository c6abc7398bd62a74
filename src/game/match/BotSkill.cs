using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Match;

/// <summary>
/// In the match frame: on waking it reads the stored "BotSkill" (0 easy, 1 normal, 2 hard) and scales every bot's
/// running speed, acceleration and reaction intervals by that level's factors. Normal changes nothing, so a
/// match at normal is the match as the scene and the bot template set it. Values only: no decision rule moves.
/// </summary>
public sealed class BotSkill : Behaviour
{
    /// <summary>The settings key of the level.</summary>
    public const string Key = "BotSkill";

    public const int Easy = 0;
    public const int Normal = 1;
    public const int Hard = 2;

    /// <summary>The holder of the bots (the manager's allAIHolder).</summary>
    public Transform? bots;

    /// <summary>Factor on the agents' top speed, per level (easy, normal, hard).</summary>
    public float[] speedFactor = { 1f, 1f, 1f };

    /// <summary>Factor on the agents' acceleration, per level.</summary>
    public float[] accelerationFactor = { 1f, 1f, 1f };

    /// <summary>Factor on the intervals between a bot's looks (re-target, look ahead), per level: above 1 reacts later.</summary>
    public float[] reactionFactor = { 1f, 1f, 1f };

    /// <summary>The level applied in this match.</summary>
    public int Level { get; private set; } = Normal;

    /// <summary>The stored level; an absent or unknown value reads as normal.</summary>
    public static int StoredLevel()
    {
        int level = PlayerPrefs.GetInt(Key, Normal);
        return level is >= Easy and <= Hard ? level : Normal;
    }

    protected override void Awake()
    {
        Level = StoredLevel();
        if (Level == Normal || bots == null)
        {
            return;
        }

        float speed = Factor(speedFactor);
        float acceleration = Factor(accelerationFactor);
        float reaction = Factor(reactionFactor);
        for (int i = 0; i < bots.ChildCount; i++)
        {
            GameObject bot = bots.GetChild(i).GameObject;
            NavMeshAgent? agent = bot.GetComponent<NavMeshAgent>();
            if (agent != null)
            {
                agent.Speed *= speed;
                agent.Acceleration *= acceleration;
            }

            AI? ai = bot.GetComponent<AI>();
            if (ai != null)
            {
                ai.aiFrequency *= reaction;
                ai.aiFrequencyStep *= reaction;
                ai.aiFrequencyStep_2 *= reaction;
            }
        }
    }

    /// <summary>This level's entry; a short or non-positive table entry reads 1 (a bad table never stops a bot).</summary>
    private float Factor(float[] table) => Level < table.Length && table[Level] > 0f && float.IsFinite(table[Level]) ? table[Level] : 1f;
}

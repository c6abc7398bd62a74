/*
 * Loads the match scene once per stored bot skill and compares what the bots end up with. Load
 * starts its own runner, stores the value if there is one, and returns the chosen level with a
 * flat array of five numbers per bot. One test checks the level alone; the other lines up the
 * arrays of three loads index by index, so it relies on the same bots coming in the same order
 * each time.
 */
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>The stored bot skill scales every bot's speed and reaction intervals as the match scene loads; normal leaves the template's values.</summary>
public sealed class BotSkillTests
{
    private const string MatchScene = "Bumblefest_Quillmor_Map_76";

    /// <summary>Bot 1's agent speed, acceleration and AI intervals after the match scene woke with a stored value (null: none).</summary>
    private static (int Level, float[] Values) Load(int? stored)
    {
        using var run = SceneRunner.ForGame();
        // Null writes nothing, which tests a missing key rather than a stored normal.
        if (stored is int s)
        {
            PlayerPrefs.SetInt(BotSkill.Key, s);
        }

        run.Load(MatchScene);
        GameManager gm = GameManager.instance!;
        int level = Engine.Core.GameObject.Find("Bot Skill")!.GetComponent<BotSkill>()!.Level;
        var values = new List<float>();
        for (int i = 0; i < gm.allAIHolder!.ChildCount; i++)
        {
            Engine.Core.GameObject bot = gm.allAIHolder.GetChild(i).GameObject;
            NavMeshAgent agent = bot.GetComponent<NavMeshAgent>()!;
            AI ai = bot.GetComponent<AI>()!;
            // The order matters to the caller: two speed values first, then three intervals, five
            // per bot.
            values.AddRange(new[] { agent.Speed, agent.Acceleration, ai.aiFrequency, ai.aiFrequencyStep, ai.aiFrequencyStep_2 });
        }

        return (level, values.ToArray());
    }

    [Theory]
    [InlineData(null, BotSkill.Normal)]
    [InlineData(1, BotSkill.Normal)]
    [InlineData(0, BotSkill.Easy)]
    [InlineData(2, BotSkill.Hard)]
    [InlineData(3, BotSkill.Normal)]
    [InlineData(-1, BotSkill.Normal)]
    public void The_stored_value_picks_the_level_and_an_unknown_one_reads_normal(int? stored, int level)
    {
        Assert.Equal(level, Load(stored).Level);
    }

    [Fact]
    public void Normal_keeps_the_bot_template_and_easy_and_hard_move_every_bot_the_right_way()
    {
        float[] normal = Load(null).Values;
        float[] easy = Load(BotSkill.Easy).Values;
        float[] hard = Load(BotSkill.Hard).Values;

        // The bot template's values (content/templates/Bot.template.json), on every bot.
        for (int b = 0; b < normal.Length; b += 5)
        {
            // Index b is where a bot's five values begin, so b = 10 is bot 2 with values 10 to 14.
            Assert.Equal(new[] { 6.5f, 9f, 0.1f, 1f, 1f }, normal[b..(b + 5)]);
            for (int v = 0; v < 2; v++)
            {
                Assert.True(easy[b + v] < normal[b + v] && normal[b + v] < hard[b + v], $"bot {b / 5} speed value {v}: {easy[b + v]} {normal[b + v]} {hard[b + v]}");
            }

            // The comparison turns round here, because a better bot reacts at shorter intervals.
            for (int v = 2; v < 5; v++)
            {
                Assert.True(easy[b + v] > normal[b + v] && normal[b + v] > hard[b + v], $"bot {b / 5} interval {v}: {easy[b + v]} {normal[b + v]} {hard[b + v]}");
            }
        }
    }
}

/*
 * Plays the match scene in a given mode and compares the texts of the progress panel, the result
 * panel and the menu's last-result card with the state of the match. Play stores the mode, loads
 * the scene and waits for the start; tests then change the GameManager directly and step a frame
 * before reading labels by name. Card tests skip the match: they write results through ResultTally
 * or PlayerPrefs first, and Card then loads the menu and reads what the card shows.
 */
using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// The match scene's progress panel and result lines, and the menu's last-result card, on the real scene and
/// templates: what they show follows the match, and they never touch its result.
/// </summary>
public sealed class MatchScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own run,
    /// which Dispose ends.
    /// </summary>
    private readonly SceneRunner _run = SceneRunner.ForGame();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The mode is stored before the load so that the scene starts in it. The extra step after
    /// GameStarted gives the panel a frame to show the running match.
    /// </summary>
    private GameManager Play(int gameType)
    {
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        _run.Load("Bumblefest_Quillmor_Map_76");
        GameManager manager = GameManager.instance!;
        _run.StepUntil(() => manager.GameStarted, 600, "play starts");
        _run.Step();
        return manager;
    }

    private static Label LabelNamed(string name) => GameObject.Find(name)!.GetComponent<Label>()!;

    /// <summary>
    /// An object that is not found counts as not shown, so this is false both for a missing panel
    /// and for an inactive one.
    /// </summary>
    private static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void The_memory_floor_shows_its_round_and_who_is_still_in()
    {
        GameManager manager = Play(1);
        Assert.True(Shown("Progress Panel"));
        Assert.Equal("Round 1 of 5", LabelNamed("Progress Round").Text);
        Assert.Equal("10 of 10 in play", LabelNamed("Progress Field").Text);
        Assert.False(Shown("Progress Place"));

        // The counter is zero-based and the label one-based: 2 reads as round 3, and 4 below as
        // round 5, the last.
        manager.roundsCounter = 2;
        // Contestants leave the count by being deactivated: two of the ten switched off leave 8.
        manager.allAIHolder!.GetChild(0).GameObject.SetActive(false);
        manager.allAIHolder!.GetChild(4).GameObject.SetActive(false);
        _run.Step();
        Assert.Equal("Round 3 of 5", LabelNamed("Progress Round").Text);
        Assert.Equal("8 of 10 in play", LabelNamed("Progress Field").Text);

        manager.roundsCounter = 4;
        _run.Step();
        Assert.Equal("Round 5 of 5", LabelNamed("Progress Round").Text);
    }

    [Theory]
    [InlineData(2, 40f, "1st of 10")]
    [InlineData(2, -10f, "10th of 10")]
    [InlineData(4, 40f, "1st place")]
    public void A_race_shows_the_players_place_by_distance_left_to_the_goal(int gameType, float ahead, string shown)
    {
        GameManager manager = Play(gameType);
        // The goal lies towards positive Z, so 40 ahead puts the player first and 10 back puts
        // them last. Mode 4 shows the place without the size of the field.
        manager.player!.Transform.Position += new Vector3(0f, 0f, ahead);
        _run.Step();
        Assert.Equal(shown, LabelNamed("Progress Place").Text);
    }

    [Fact]
    public void Tag_shows_no_progress_panel()
    {
        Play(0);
        Assert.False(Shown("Progress Panel"));
    }

    [Fact]
    public void The_result_lines_tell_mode_time_and_place_and_the_tally_counts_the_match_once()
    {
        GameManager manager = Play(2);
        // Read once play has begun and compared again at the end, to show that handling the result
        // leaves the stored mode alone.
        int nextGameType = PlayerPrefs.GetInt(MatchModes.GameTypeKey);
        Assert.False(Shown("Result Panel"));
        _run.StepSeconds(3f);
        manager.GameDone(true);
        _run.Step();

        Assert.True(Shown("Result Panel"));
        Assert.True(Shown("Progress Panel") == false, "the progress panel gives way to the result");
        Assert.Equal("Obstacle Course: won", LabelNamed("Result Title").Text);
        // Three seconds were stepped after the start, so the time may read 0:03 or 0:04; the place
        // depends on the other runners and is left open.
        Assert.Matches(@"^Finished \d+(st|nd|rd|th) of 10 in 0:0[34]$", LabelNamed("Result Line").Text);
        Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.ObstacleCourse));
        // The result stays up for 30 more frames, and a tally taken on each frame would have grown
        // past 1.
        _run.Step(30);
        Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.ObstacleCourse));
        Assert.Equal(nextGameType, PlayerPrefs.GetInt(MatchModes.GameTypeKey));
        Assert.True(manager.gameWon);
    }

    [Fact]
    public void A_fall_then_the_last_rounds_win_is_told_and_counted_as_the_win()
    {
        GameManager manager = Play(1);
        manager.GameDone(false);
        _run.Step();
        Assert.Equal("Memory Floor: lost", LabelNamed("Result Title").Text);
        Assert.StartsWith("Fell through after", LabelNamed("Result Line").Text, StringComparison.Ordinal);

        manager.GameDone(true);
        _run.Step();
        Assert.Equal("Memory Floor: won", LabelNamed("Result Title").Text);
        // Two GameDone calls in one match still make one match played and one won: the later win
        // replaces the loss instead of adding to it.
        Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.MemoryFloor));
        Assert.True(ResultTally.ReadLast()!.Value.Won);
    }

    [Fact]
    public void The_last_result_card_shows_the_last_match_and_every_modes_tally()
    {
        ResultTally.Record(new MatchResult(MatchModes.FruitDrop, Won: false, Seconds: 75, Place: 0, Field: 10, Left: 4));
        // Recorded second, so this result fills the card's title and line, while the fruit drop
        // before it shows only in its tally row.
        ResultTally.Record(new MatchResult(MatchModes.ObstacleCourse, Won: true, Seconds: 27, Place: 3, Field: 10, Left: 10));
        // More wins than matches played is stored on purpose: the row reads 4 won of 4, so the
        // wins shown are capped at the matches played.
        PlayerPrefs.SetInt(ResultTally.WonKey(MatchModes.SpinningJump), 9);
        PlayerPrefs.SetInt(ResultTally.PlayedKey(MatchModes.SpinningJump), 4);

        Labels card = Card();
        Assert.Equal("Obstacle Course: won", card.Title.Text);
        Assert.Equal("Finished 3rd of 10 in 0:27", card.Line.Text);
        Assert.Equal(
            new[] { "Multi Tag: not played yet", "Memory Floor: not played yet", "Obstacle Course: 1 won of 1", "Spinning Jump: 4 won of 4", "Fruit Drop: 0 won of 1" },
            card.Rows);
    }

    [Fact]
    public void The_last_result_card_with_nothing_kept_says_so()
    {
        Labels card = Card();
        Assert.Equal("No match played yet", card.Title.Text);
        // With no results stored, each mode's row must still be filled in, not left blank.
        Assert.All(card.Rows, r => Assert.EndsWith("not played yet", r, StringComparison.Ordinal));
    }

    private sealed record Labels(Label Title, Label Line, string[] Rows);

    /// <summary>The card's template copied into the menu scene, after its first frame.</summary>
    private Labels Card()
    {
        _run.Load("MainMenu_5");
        GameObject card = GameObject.Instantiate(((ContentSceneSource)_run.Runtime.SceneSource!).GetTemplate("ui/LastResultCard"));
        // The card is instantiated by hand, so it needs a frame to run before its labels are read.
        _run.Step();
        LastResultCard c = card.GetComponent<LastResultCard>()!;
        var rows = new string[c.rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = c.rows[i]!.Text;
        }

        return new Labels(c.title!, c.line!, rows);
    }
}

/*
 * Loads a match, reads the controls card during the countdown, then runs on until play starts and
 * checks that both cards are hidden. The card is reached through ModeCard's own reference.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The countdown tells the controls: the card shows with the mode card and goes with it when play starts.</summary>
public sealed class ControlsCardTests
{
    [Fact]
    public void The_controls_card_names_the_keys_during_the_countdown_and_goes_when_play_starts()
    {
        using var run = SceneRunner.ForGame();
        PlayerPrefs.SetInt("GameType", 0);
        run.Load("Bumblefest_Quillmor_Map_76");
        run.Step();
        ModeCard modeCard = run.Runtime.Objects.Select(o => o.GetComponent<ModeCard>()).First(c => c != null)!;
        GameObject controls = modeCard.controls!;

        Assert.True(controls.ActiveInHierarchy);
        var labels = new List<Label>();
        controls.GetComponentsInChildren(labels);
        // Joined into one string, so a key may stand in any label of the card.
        string text = string.Join(" | ", labels.Select(l => l.Text));
        foreach (string named in new[] { "W A S D", "Space", "pad A", "L", "right mouse", "Esc", "F11" })
        {
            Assert.Contains(named, text, StringComparison.Ordinal);
        }

        run.StepUntil(() => GameManager.instance!.GameStarted, 400, "play to start");
        // One more frame after GameStarted turns true, so the cards have had an update in which to
        // see it and hide.
        run.Step();
        Assert.False(controls.ActiveInHierarchy);
        Assert.False(modeCard.card!.ActiveInHierarchy);
    }
}

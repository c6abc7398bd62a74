/*
 * Clicks the menu's top-right buttons and checks which card or screen is open after each click.
 * Results are stored before the menu loads, so that the last-result card has a match to show.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The menu's top-right buttons: CONTROLS and LAST MATCH open a card each, one at a time; SETTINGS opens the settings screen.</summary>
public sealed class MenuCardsTests : IDisposable
{
    private readonly SceneRunner _run = SceneRunner.ForGame();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Inactive objects are included, because the cards start hidden; First throws if there is no
    /// live object of that name.
    /// </summary>
    private GameObject Card(string name) => _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void Each_button_opens_its_card_alone_and_closes_it_again()
    {
        // Mode 2 is the one the card names Obstacle Course, which the label check below looks for.
        PlayerPrefs.SetInt("Results.Last.Mode", 2);
        PlayerPrefs.SetInt("Results.Last.Won", 1);
        _run.Load("MainMenu_5");
        _run.Step(2);
        GameObject controls = Card("Controls Card"), result = Card("Last Result Card");
        Assert.False(controls.ActiveSelf);
        Assert.False(result.ActiveSelf);

        _run.Click("Controls");
        Assert.True(controls.ActiveSelf);
        Assert.False(result.ActiveSelf);

        // Clicked while the controls card is open, so this one click must close that card and open
        // the other.
        _run.Click("Last Match");
        Assert.False(controls.ActiveSelf);
        Assert.True(result.ActiveSelf);
        var labels = new List<Label>();
        result.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.Text.Contains("Obstacle Course", StringComparison.Ordinal));

        // A second click on the same button closes its card and must not bring the other one back.
        _run.Click("Last Match");
        Assert.False(result.ActiveSelf);
        Assert.False(controls.ActiveSelf);
    }

    [Fact]
    public void Settings_opens_the_settings_screen_over_the_menu()
    {
        _run.Load("MainMenu_5");
        _run.Step(2);
        SettingsScreen screen = _run.Runtime.Objects.Select(o => o.GetComponent<SettingsScreen>()).First(s => s != null)!;
        Assert.False(screen.IsOpen);

        _run.Click("Settings");

        Assert.True(screen.IsOpen);
    }
}

/*
 * Uses the menu as a player would, through key taps and clicks on buttons found by name. One test
 * steps through the skins, comparing the one shown with the one stored after each input, and then
 * starts a match to see the last one worn. The other opens each scene offered under More and
 * returns to the menu, by the scene's button or by Escape.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The shipped menu as a player uses it: skins by keys and arrow buttons, Play, and every other scene through "More" and back.</summary>
public sealed class MenuScenesTests : IDisposable
{
    private const string Menu = "MainMenu_5";
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly SceneRunner _run;

    public MenuScenesTests()
    {
        // The static instance outlives a single run, so it is cleared before the new run starts
        // and no manager from an earlier test is found.
        MainMenuManager.instance = null;
        _run = SceneRunner.ForGame();
    }

    public void Dispose() => _run.Dispose();

    private static string Scene => SceneManager.GetActiveScene().Name;

    /// <summary>
    /// Finds live, active objects only, and throws if there is none; hidden panels have to be
    /// reached through their parent's Transform.
    /// </summary>
    private GameObject Named(string name) => _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);


    private SkinLoader Display => Named("Display Character").GetComponentInChildren<SkinLoader>()!;

    private string Caption => Named("Skin Caption").GetComponent<Label>()!.Text;

    [Fact]
    public void Keys_and_arrow_buttons_step_the_skins_both_ways_round_store_each_and_the_match_wears_the_last()
    {
        PlayerPrefs.SetInt("PlayerSkin", 2);
        _run.Load(Menu);
        _run.Step(3);
        Assert.Equal(2, Display.Shown);
        // The stored index counts from 0 and the caption from 1, so skin 2 reads 3/8.
        Assert.Equal("FROGGY  3/8", Caption);

        var seen = new List<(int Shown, int Stored)>();
        // Pairs the skin on display with the stored one; the default of -1 keeps a missing entry
        // from passing as skin 0.
        void Record() => seen.Add((Display.Shown, PlayerPrefs.GetInt("PlayerSkin", -1)));
        _run.Tap(KeyCode.RightArrow);
        Record();
        _run.Tap(KeyCode.LeftArrow);
        Record();
        _run.Tap(KeyCode.LeftArrow);
        Record();
        // With eight skins the index wraps: Next from 7 gives 0, and Back from 0 gives 7.
        _run.Click("Skin Next");
        Record();
        _run.Click("Skin Back");
        Record();
        _run.Click("Skin Back");
        Record();
        Assert.Equal(new[] { (1, 1), (0, 0), (7, 7), (0, 0), (7, 7), (6, 6) }, seen);
        Assert.Equal("LAGOON  7/8", Caption);
        Assert.Equal("skins/6", Display.GetComponent<Engine.Rendering.MeshRenderer>()!.Material!.Name);

        _run.Click("Play");
        _run.Step();
        Assert.Equal(Match, Scene);
        Assert.True(_run.Logged("MY OUTFIT: 6"));
    }

    [Fact]
    public void More_offers_every_other_scene_of_the_build_list_and_each_has_a_way_back_by_button_and_escape()
    {
        _run.Load(Menu);
        _run.Step(2);
        ScenePicker picker = Named("Canvas").GetComponent<ScenePicker>()!;
        IReadOnlyList<string> build = _run.Runtime.SceneSource!.BuildList;
        // The order counts too: the picker must offer the scenes in build list order, leaving out
        // the menu and the match.
        Assert.Equal(build.Where(s => s != Menu && s != Match), picker.Offered);
        Assert.Contains("camera_test", picker.Offered);
        Assert.False(Named("Canvas").Transform.Find("More Panel")!.GameObject.ActiveSelf);

        _run.Click("More");
        _run.Click("Close More");
        Assert.False(Named("Canvas").Transform.Find("More Panel")!.GameObject.ActiveSelf);

        bool byEscape = false;
        // The names are copied first, because the loop leaves the menu scene that the picker
        // belongs to.
        foreach (string scene in picker.Offered.ToArray())
        {
            _run.Click("More");
            Assert.Equal(ScenePicker.Title(scene), Named("Scene " + scene).GetComponentInChildren<Label>()!.Text);
            _run.Click("Scene " + scene);
            Assert.Equal(scene, Scene);
            _run.Step(30);
            BackToMenu back = Named("Back To Menu").GetComponent<BackToMenu>()!;
            // Escape is used only on its turn and only where the scene's BackToMenu accepts it;
            // otherwise the button is clicked.
            if (byEscape && back.escapeKey)
            {
                _run.Tap(KeyCode.Escape);
            }
            else
            {
                _run.Click("Menu Button");
            }

            _run.Step();
            Assert.Equal(Menu, Scene);
            // Alternates the two ways back, starting with the button. If a scene does not take
            // Escape the flag stays true, so the Escape turn passes to the next scene instead of
            // being lost.
            byEscape = !byEscape || !back.escapeKey;
            _run.Step(2);
        }
    }
}

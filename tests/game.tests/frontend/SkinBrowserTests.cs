/*
 * Builds a small menu scene in code and checks that the selector's index, the stored PlayerSkin,
 * the loader's shown index and the body's material agree after each step. Menu does the shared
 * setup: it gives the loader and the selector separate catalogues, sets the start index, and runs
 * one frame before handing both back. A test that needs a stored skin must write the preference
 * before calling Menu, since the loader reads it as it opens. MainMenuManager.instance is static
 * and outlives a test, so the constructor clears it.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The menu's skin browser built in code: wrap-around both ways, empty and one-skin catalogues, index errors, the stored skin.</summary>
public sealed class SkinBrowserTests : IDisposable
{
    private readonly SceneRunner _run = new();

    /// <summary>
    /// A manager left in the static field by an earlier test would make this test's manager the
    /// duplicate, which removes itself, as the second-manager test shows.
    /// </summary>
    public SkinBrowserTests()
    {
        MainMenuManager.instance = null;
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The two lists run in parallel: index i is one skin in both. A null face still takes up its
    /// place, so the lengths match, and the number in the material's name lets a test read back
    /// which index the body wears.
    /// </summary>
    private static SkinsManager Catalogue(int skins)
    {
        var c = new SkinsManager();
        for (int i = 0; i < skins; i++)
        {
            c.materials.Add(new Material($"skins/{i}"));
            c.faces.Add(null);
        }

        return c;
    }

    /// <summary>A display body whose loader lists <paramref name="loaderSkins"/> skins, and a manager over a catalogue of <paramref name="skins"/>.</summary>
    private (MainMenuManager Menu, SkinLoader Loader) Menu(int skins, int? loaderSkins = null, int start = 0)
    {
        GameObject body = _run.Create("body");
        body.AddComponent<MeshRenderer>();
        SkinLoader loader = body.AddComponent<SkinLoader>();
        // A catalogue apart from the selector's, even at equal counts, so a test can make the
        // loader shorter or cut its face list without touching what the menu steps through.
        SkinsManager own = Catalogue(loaderSkins ?? skins);
        loader.materials = own.materials;
        loader.faces = own.faces;
        MainMenuManager menu = _run.Create("menu").AddComponent<MainMenuManager>();
        menu.mainCharacter = body;
        menu.charSelector.mySkins = Catalogue(skins);
        menu.charSelector.currentChar = start;
        // The lists and the start index are set only after the components are added; this frame
        // lets the loader open on them, so tests can check its look as soon as Menu returns.
        _run.Step();
        return (menu, loader);
    }

    private static string? Body(SkinLoader loader) => loader.GetComponent<MeshRenderer>()!.Material?.Name;

    /// <summary>
    /// An index outside the list goes to an end and is not reduced by modulo: from 7 of 4 skins a
    /// step back gives 3 and a step forward 0, and from -2 the results are the same. With one skin
    /// both directions stay on 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false, 3)]
    [InlineData(4, 3, true, 0)]
    [InlineData(4, 2, false, 1)]
    [InlineData(4, 2, true, 3)]
    [InlineData(1, 0, false, 0)]
    [InlineData(1, 0, true, 0)]
    [InlineData(4, 7, false, 3)]
    [InlineData(4, 7, true, 0)]
    [InlineData(4, -2, false, 3)]
    [InlineData(4, -2, true, 0)]
    public void A_step_wraps_round_shows_the_skin_and_stores_it_at_once(int skins, int start, bool forward, int expected)
    {
        (MainMenuManager menu, SkinLoader loader) = Menu(skins, start: start);
        if (forward)
        {
            menu.ChangeNextCharacter();
        }
        else
        {
            menu.ChangePastCharacter();
        }

        Assert.Equal(expected, menu.charSelector.currentChar);
        Assert.Equal(expected, menu.check);
        // The fallback of -1 is no valid index, so a step that stored nothing cannot pass for one
        // that stored skin 0.
        Assert.Equal(expected, PlayerPrefs.GetInt("PlayerSkin", -1));
        Assert.Equal(expected, loader.Shown);
        Assert.Equal($"skins/{expected}", Body(loader));
    }

    [Fact]
    public void On_an_empty_catalogue_the_steps_change_and_store_nothing_and_say_so_once()
    {
        (MainMenuManager menu, SkinLoader loader) = Menu(0);
        menu.ChangePastCharacter();
        menu.ChangeNextCharacter();
        Assert.Equal(0, menu.charSelector.currentChar);
        Assert.Equal(-1, PlayerPrefs.GetInt("PlayerSkin", -1));
        // Shown stays at -1 while the loader has put no skin on the body.
        Assert.Equal(-1, loader.Shown);
        // Two steps were taken, one each way, and a single warning is allowed for both.
        Assert.Single(_run.Lines(LogLevel.Warning), l => l.Contains("skin catalogue is empty", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void Change_skin_outside_the_lists_throws_and_leaves_the_look_as_it_was(int skin)
    {
        (_, SkinLoader loader) = Menu(4);
        // Skin 2 is put on first because the loader opens on 0: a failed change that fell back to
        // the first skin would otherwise look like no change.
        loader.ChangeSkin(2);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => loader.ChangeSkin(skin));
        Assert.Equal("skinID", e.ParamName);
        Assert.Equal("skins/2", Body(loader));
        Assert.Equal(2, loader.Shown);
    }

    [Fact]
    public void A_face_list_shorter_than_the_materials_throws_before_the_body_changes()
    {
        (_, SkinLoader loader) = Menu(4);
        // Four materials and three faces remain, so index 3 is valid for the material alone. The
        // body keeping skins/0 shows that both lists are checked before the material is set.
        loader.faces.RemoveAt(3);
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.ChangeSkin(3));
        Assert.Equal("skins/0", Body(loader));
    }

    [Fact]
    public void A_step_past_a_loader_shorter_than_the_catalogue_throws_and_stores_nothing()
    {
        (MainMenuManager menu, SkinLoader loader) = Menu(4, loaderSkins: 2, start: 1);
        // The step goes from 1 to 2, which the selector's four skins allow and the loader's two do
        // not. PlayerSkin remaining unset shows that the loader is asked before the choice is
        // stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => menu.ChangeNextCharacter());
        Assert.Equal(-1, PlayerPrefs.GetInt("PlayerSkin", -1));
        Assert.Equal("skins/0", Body(loader));
    }

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(9, 0, true)]
    [InlineData(-3, 0, true)]
    public void The_loader_opens_in_the_stored_skin_and_a_stored_index_it_lacks_shows_the_first(int? stored, int shown, bool warns)
    {
        // This has to come before Menu, whose frame opens the loader. The null case leaves the
        // preference unset and expects skin 0 without a warning.
        if (stored is int s)
        {
            PlayerPrefs.SetInt("PlayerSkin", s);
        }

        (MainMenuManager menu, SkinLoader loader) = Menu(4);
        Assert.Equal(shown, loader.Shown);
        Assert.Equal($"skins/{shown}", Body(loader));
        // The loader's opening skin does not move the selector: with 2 stored, the body shows skin
        // 2 while currentChar keeps its start value.
        Assert.Equal(0, menu.charSelector.currentChar);
        Assert.Equal(warns, _run.Lines(LogLevel.Warning).Exists(l => l.Contains("stored PlayerSkin", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_pads_d_pad_and_the_arrow_keys_step_the_menu_through_its_controls()
    {
        string bindings = Path.Combine(Engine.Content.ContentPaths.FindRoot()!, "input.json");
        InputScript script = new InputScript()
            .Add(InputEvent.PadButtonDown(3, 0, PadButton.DPadRight))
            .Add(InputEvent.PadButtonDown(5, 0, PadButton.DPadRight, down: false))
            .Add(InputEvent.PadButtonDown(7, 0, PadButton.DPadLeft))
            .Add(InputEvent.PadButtonDown(9, 0, PadButton.DPadLeft, down: false))
            .Add(InputEvent.PadButtonDown(11, 0, PadButton.DPadLeft))
            .Add(InputEvent.PadButtonDown(12, 0, PadButton.DPadLeft, down: false))
            .Add(InputEvent.KeyDown(13, KeyCode.LeftArrow))
            .Add(InputEvent.KeyUp(15, KeyCode.LeftArrow));
        _run.Runtime.AddSystem(new InputSystem(new ScriptedInputBackend(script), InputBindings.Load(bindings)));
        (MainMenuManager menu, _) = Menu(4);
        _run.Create("controls").AddComponent<MenuControls>();
        var seen = new List<int>();
        for (int frame = 1; frame <= 15; frame++)
        {
            _run.Step();
            // Entry frame - 1 holds the selection after that frame, so the press stamped 3 appears
            // in the third entry. It is held until 5 and the index stays at 1, so holding does not
            // repeat the step.
            seen.Add(menu.charSelector.currentChar);
        }

        // D-pad right: 1; left: 0; left again wraps to 3, one step per press; then the Left arrow key: 2.
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1, 0, 0, 0, 0, 3, 3, 2, 2, 2 }, seen);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_next_menu_registers_once_the_first_is_gone()
    {
        (MainMenuManager first, _) = Menu(2);
        GameObject duplicate = _run.Create("menu 2");
        duplicate.AddComponent<MainMenuManager>();
        _run.Step();
        Assert.Same(first, MainMenuManager.instance);
        Assert.True(duplicate.IsDestroyed);

        GameObject.Destroy(first.GameObject);
        // The destroyed manager has to be gone before the next is added, or the newcomer would
        // count as a second one.
        _run.Step();
        MainMenuManager next = _run.Create("menu 3").AddComponent<MainMenuManager>();
        // No frame runs between adding the component and this check, so a manager must register as
        // it is added.
        Assert.Same(next, MainMenuManager.instance);
    }
}

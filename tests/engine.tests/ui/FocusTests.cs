/*
 * Drives keyboard focus with simulated key and pointer frames and checks where it lands and which
 * buttons get clicked. The constructor builds a fresh canvas, scope and five buttons for each
 * test, since xUnit makes a new instance per test, and Dispose ends the runner. Tests press keys
 * through Tap, then read the static UiFocus state and the click counts that Add keeps by button
 * name. Some tests lay a further scope or a steering row over the same layout.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;

namespace Bumblefest.Engine.Tests.UI;

/// <summary>
/// The keyboard focus over a scope of buttons laid out as
/// <c>A B</c> / <c>C D</c> / <c>  E  </c> (E wide, under the middle): hidden until a menu key, then moved to
/// the nearest button in the pressed direction or in order by Tab, pressed by Enter, hidden by the mouse, and
/// held by the top-most open scope.
/// </summary>
public sealed class FocusTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly FocusScope _scope;
    private readonly Dictionary<string, int> _clicks = new();

    public FocusTests()
    {
        // The scope is as large as the 1280x720 screen and centred on it, so button offsets count
        // from the screen's middle. Positive y points down: A at -150 is above C at 0.
        _scope = UiFixture.Element<FocusScope>("Menu", _ui.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        // The order of these calls matters: Tab walks A, B, C, D, E, and a tie between equally
        // near buttons goes to the one added first.
        Add("A", new Vector2(-150f, -150f), _scope.Transform);
        Add("B", new Vector2(150f, -150f), _scope.Transform);
        Add("C", new Vector2(-150f, 0f), _scope.Transform);
        Add("D", new Vector2(150f, 0f), _scope.Transform);
        Add("E", new Vector2(0f, 150f), _scope.Transform, width: 500f);
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Places the button's centre at the offset from its parent and counts its clicks under its
    /// name. Names must be unique within a test: a second A would reset the first count and then
    /// share it.
    /// </summary>
    private Button Add(string name, Vector2 offset, Transform parent, float width = 200f)
    {
        Button b = UiFixture.Element<Button>(name, parent, new Vector2(0.5f, 0.5f), offset, new Vector2(width, 80f));
        _clicks[name] = 0;
        b.OnClick.AddListener(() => _clicks[name]++);
        return b;
    }

    /// <summary>
    /// A press and its release need a frame each: a key left down would not count as a new press at
    /// the next Tap. With shift, both keys go down in one frame and come up in the next.
    /// </summary>
    private void Tap(KeyCode key, bool shift = false)
    {
        if (shift)
        {
            _ui.Frame((KeyCode.LeftShift, true), (key, true));
            _ui.Frame((KeyCode.LeftShift, false), (key, false));
            return;
        }

        _ui.Frame(key, true);
        _ui.Frame(key, false);
    }

    private string? Focused => UiFocus.Focused?.GameObject.Name;

    [Fact]
    public void The_focus_shows_only_after_a_menu_key_and_the_first_key_only_shows_it()
    {
        _ui.Frame();
        Assert.Null(UiFocus.Focused);

        // Enter is not a menu key while the focus is hidden: it neither shows the focus nor
        // clicks.
        Tap(KeyCode.Return);
        Assert.Null(UiFocus.Focused);
        Assert.All(_clicks.Values, c => Assert.Equal(0, c));

        Tap(KeyCode.DownArrow);
        Assert.Equal("A", Focused);
        Tap(KeyCode.DownArrow);
        Assert.Equal("C", Focused);
    }

    /// <summary>
    /// Rows start from A, because the test spends one DownArrow on showing the focus. Three Tabs
    /// then go A, B, C, D, and two DownArrows go A, C, E.
    /// </summary>
    public static TheoryData<KeyCode[], string> Walks => new()
    {
        // keys after the focus shows on A, where the focus ends
        { new[] { KeyCode.RightArrow }, "B" },
        { new[] { KeyCode.DownArrow, KeyCode.RightArrow }, "D" },
        { new[] { KeyCode.DownArrow, KeyCode.DownArrow }, "E" },
        { new[] { KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.UpArrow }, "C" },  // E's nearest above: C's centre is as near as D's; the first wins
        { new[] { KeyCode.UpArrow, KeyCode.LeftArrow }, "A" },                                        // nothing further: the focus stays
        { new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab }, "D" },
        { new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab }, "A" },            // Tab wraps
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Arrows_move_to_the_nearest_button_that_way_and_tab_goes_in_order(KeyCode[] keys, string expected)
    {
        Tap(KeyCode.DownArrow);
        Assert.Equal("A", Focused);
        foreach (KeyCode key in keys)
        {
            Tap(key);
        }

        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Shift_tab_steps_back_and_wraps()
    {
        // This Tab only shows the focus on A, so the first step back wraps from A to E.
        Tap(KeyCode.Tab);
        Tap(KeyCode.Tab, shift: true);
        Assert.Equal("E", Focused);
        Tap(KeyCode.Tab, shift: true);
        Assert.Equal("D", Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_once_and_skips_one_not_interactable()
    {
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.RightArrow);
        Assert.False(UiFocus.PressedThisFrame);
        // Frames are run one by one here instead of through Tap, because PressedThisFrame has to
        // be read between the press and the release.
        _ui.Frame(KeyCode.Return, true);
        Assert.True(UiFocus.PressedThisFrame);   // the press is spent for game code in the same frame
        _ui.Frame(KeyCode.Return, false);
        Assert.False(UiFocus.PressedThisFrame);
        // The keypad's Enter presses too, which makes the second click on B.
        Tap(KeyCode.KeypadEnter);
        Assert.Equal(2, _clicks["B"]);
        Assert.Equal(0, _clicks["A"]);

        // Down from B would reach D. With D out, the expected button is E, whose width of 500
        // spans B's column, and not C, which is a row nearer but 300 to the left.
        GameObject.Find("D")!.GetComponent<Button>()!.Interactable = false;
        Tap(KeyCode.DownArrow);
        Assert.Equal("E", Focused);
    }

    [Fact]
    public void Using_the_mouse_hides_the_focus_and_shows_the_hover_instead()
    {
        Tap(KeyCode.DownArrow);
        Assert.NotNull(UiFocus.Focused);
        Button c = GameObject.Find("C")!.GetComponent<Button>()!;
        _ui.Pointer(c.ScreenRect.Center, false);
        Assert.Null(UiFocus.Focused);
        Assert.Same(c, UiFocus.Hovered);

        // A hovered button is not a focused one, so Enter leaves C alone.
        Tap(KeyCode.Return);
        Assert.Equal(0, _clicks["C"]);

        // the keys come back to the button last focused
        Tap(KeyCode.UpArrow);
        Assert.Equal("A", Focused);
        // The hover goes although the pointer still rests on C, so hover and focus do not show
        // together.
        Assert.Null(UiFocus.Hovered);
    }

    [Fact]
    public void An_inner_panel_opened_later_holds_the_focus_until_it_closes()
    {
        FocusScope panel = UiFixture.Element<FocusScope>("Panel", _scope.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        // The panel stays closed while it is filled, so the walk from A to C happens in the outer
        // scope alone.
        panel.GameObject.SetActive(false);
        Button ok = Add("Ok", new Vector2(0f, 0f), panel.Transform);
        Add("Cancel", new Vector2(0f, 100f), panel.Transform);
        panel.First = ok;

        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Assert.Equal("C", Focused);

        // No key is needed: the focus is already showing, so one frame moves it to the panel's
        // First.
        panel.GameObject.SetActive(true);
        _ui.Frame();
        Assert.Equal("Ok", Focused);
        Tap(KeyCode.DownArrow);
        Assert.Equal("Cancel", Focused);
        // E lies 50 below Cancel and D to its right, but both belong to the outer scope, so
        // neither key may move the focus.
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal("Cancel", Focused);

        panel.GameObject.SetActive(false);
        _ui.Frame();
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void A_covering_scope_without_buttons_takes_the_keys_from_the_one_under_it()
    {
        Tap(KeyCode.DownArrow);
        // The cover joins the canvas after Menu, which puts its scope on top, and it has no button
        // to focus.
        var cover = new GameObject("Cover");
        cover.Transform.SetParent(_ui.Canvas.Transform);
        cover.AddComponent<FocusScope>();
        _ui.Frame();
        Assert.Null(UiFocus.Focused);
        Tap(KeyCode.Return);
        Assert.Equal(0, _clicks["A"]);
    }

    /// <summary>
    /// A row that uses left and right itself. Returning true reports the key as used, so the focus
    /// does not move, and Value sums the directions received.
    /// </summary>
    private sealed class Stepper : Behaviour, IFocusSteer
    {
        public int Value { get; private set; }

        public bool Steer(Button focused, int direction)
        {
            Value += direction;
            return true;
        }
    }

    [Fact]
    public void A_steering_parent_takes_left_and_right_but_not_up_and_down()
    {
        Stepper row = UiFixture.Element<Stepper>("Row", _scope.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(600f, 60f));
        Add("Minus", new Vector2(-100f, 0f), row.Transform, width: 60f);
        Add("Plus", new Vector2(100f, 0f), row.Transform, width: 60f);
        // The four taps show A, then move to C, E and Minus. Minus and Plus are equally far from
        // E, and Minus was added first.
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Assert.Equal("Minus", Focused);

        // Two steps right and one left give 1 + 1 - 1 = 1, and the focus stays on Minus although
        // Plus lies to its right.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(1, row.Value);
        Assert.Equal("Minus", Focused);
        Tap(KeyCode.UpArrow);
        Assert.Equal("E", Focused);
    }

    [Fact]
    public void No_open_scope_means_no_focus_and_enter_stays_with_the_game()
    {
        _scope.GameObject.SetActive(false);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        Assert.Null(UiFocus.Focused);
        Assert.All(_clicks.Values, c => Assert.Equal(0, c));
    }
}

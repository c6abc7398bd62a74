/*
 * Sends pointer presses and releases at screen points and checks which element receives them and
 * which events fire. Each test builds its elements under the canvas of its own UiFixture, where a
 * later sibling lies above an earlier one. Most tests count through listeners on the buttons; the
 * last one stores UiCall entries, which name a method on Target by text. AcceptWhileActive stands
 * in the routing as a filter that a test can switch.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Engine.Tests.UI;

/// <summary>Presses, releases and clicks routed to the topmost element whose filters accept the hit.</summary>
public sealed class PointerTests
{
    /// <summary>
    /// Sits on the same object as a button and decides whether a hit on it counts. Asked shows that
    /// the routing really consulted it.
    /// </summary>
    private sealed class AcceptWhileActive : Component, IPointerHitTestFilter
    {
        public bool Accept { get; set; } = true;

        public int Asked { get; private set; }

        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        {
            Asked++;
            return Accept;
        }
    }

    /// <summary>
    /// Receiver for the stored calls, with one method for each case: no argument, a text argument,
    /// and a number argument that ends in an exception. Fail leaves Calls alone, so the count
    /// covers Ping and Load only.
    /// </summary>
    public sealed class Target : Behaviour
    {
        public int Calls { get; private set; }

        public string? Last { get; private set; }

        public void Ping() => Calls++;

        /// <summary>
        /// Reached only if the stored text "9" is converted to an int first; it throws for any
        /// value.
        /// </summary>
        public void Fail(int skin) => throw new ArgumentOutOfRangeException(nameof(skin), skin, "no such skin");

        public void Load(string scene)
        {
            Calls++;
            Last = scene;
        }
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_button_and_down_up_fire_for_holds()
    {
        using var f = new UiFixture();
        Button button = UiFixture.Element<Button>("jump", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        int clicks = 0, downs = 0, ups = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnPointerDown.AddListener(() => downs++);
        button.OnPointerUp.AddListener(() => ups++);
        // The middle of the 1280x720 screen. The button covers x 590 to 690 and y 310 to 410, so
        // (100, 100) is well outside.
        var inside = new Vector2(640, 360);

        f.Pointer(inside, true);
        Assert.True(button.IsPressed);
        Assert.Equal((1, 0, 0), (downs, ups, clicks));
        // The button is still held in this frame, so it is no new press.
        f.Pointer(inside, true);
        Assert.Equal(1, downs);
        f.Pointer(inside, false);
        Assert.Equal((1, 1, 1), (downs, ups, clicks));

        f.Pointer(inside, true);
        f.Pointer(new Vector2(100, 100), true); // dragged off, then released outside: no click
        f.Pointer(new Vector2(100, 100), false);
        // The up event goes to the button that took the press, even when the release lands
        // elsewhere, so a hold can end. Only the click is withheld.
        Assert.Equal((2, 2, 1), (downs, ups, clicks));

        f.Pointer(new Vector2(100, 100), true); // pressed outside, released inside: no click
        f.Pointer(inside, false);
        // A release with no press on the button fires neither up nor click, so the counts stay.
        Assert.Equal((2, 2, 1), (downs, ups, clicks));
    }

    [Fact]
    public void The_topmost_element_gets_the_press_unless_a_filter_lets_it_fall_through()
    {
        using var f = new UiFixture();
        Button below = UiFixture.Element<Button>("below", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        Button above = UiFixture.Element<Button>("above", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        AcceptWhileActive filter = above.GameObject.AddComponent<AcceptWhileActive>();
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        above.OnClick.AddListener(() => aboveClicks++);
        var centre = new Vector2(640, 360);

        f.Click(centre);
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        // The button above is still there and active, but its filter refuses the hit, so the click
        // goes to the one below.
        filter.Accept = false;
        f.Click(centre);
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
        Assert.True(filter.Asked > 0);

        // Accepting again makes sure the next fall-through is due to the inactive object and not
        // to the filter.
        filter.Accept = true;
        above.GameObject.SetActive(false);
        f.Click(centre);
        Assert.Equal((2, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void An_image_on_top_blocks_the_pointer_and_labels_do_not()
    {
        using var f = new UiFixture();
        Button button = UiFixture.Element<Button>("button", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        // The label covers the whole button and comes later, so it would take the click if labels
        // blocked the pointer.
        UiFixture.Element<Label>("caption", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).Text = "GO";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);

        UiFixture.Element<Image>("cover", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        f.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Calls_stored_in_scene_data_reach_public_methods_with_and_without_an_argument_and_a_throwing_one_is_logged()
    {
        using var f = new UiFixture();
        // Needed because two of the stored calls log errors on purpose.
        f.Runner.AllowErrors = true;
        Button button = UiFixture.Element<Button>("menu", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        Target target = new GameObject("loader").AddComponent<Target>();
        // The throwing call comes first, so the counts of Ping and Load also show that it does not
        // stop the calls after it.
        button.OnClick.Calls.Add(new UiCall { Target = target, Method = nameof(Target.Fail), Argument = "9" });
        button.OnClick.Calls.Add(new UiCall { Target = target, Method = nameof(Target.Ping) });
        button.OnClick.Calls.Add(new UiCall { Target = target, Method = nameof(Target.Load), Argument = "MainMenu_5" });
        button.OnClick.Calls.Add(new UiCall { Target = target, Method = "NoSuchMethod" });

        f.Click(new Vector2(640, 360));
        f.Click(new Vector2(640, 360));

        // Two clicks, each running Ping and Load, give 4.
        Assert.Equal(4, target.Calls);
        Assert.Equal("MainMenu_5", target.Last);
        // The unknown method is reported once for the two clicks, unlike a throwing call, which is
        // logged at each click.
        Assert.Single(f.Runner.Lines(LogLevel.Error), l => l.Contains("'NoSuchMethod'", StringComparison.Ordinal));

        // A call that throws is logged with its target and method each time; the calls after it still run.
        Assert.Equal(2, f.Runner.Lines(LogLevel.Error).Count(l => l.Contains("Target.Fail on 'loader' failed: ArgumentOutOfRangeException", StringComparison.Ordinal)));
    }
}

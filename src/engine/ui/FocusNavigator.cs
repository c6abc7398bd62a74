/*
 * Each tick turns key and pad presses into a change of the shared focus in UiFocus and of the top
 * scope's LastFocused. Tick reads the input first, then has TopScope choose the scope and refill
 * the button list, and only then resolves a Tab step, a direction or a press against that list.
 * DefaultButton and the stepping code index the list directly, so they rely on TopScope having
 * returned a scope, which means at least one button. Pad state is updated even when no scope is
 * open, so a button already held when a menu appears is not taken for a new press.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.UI;

/// <summary>
/// The UI pass's keyboard and pad part: arrows, a pad's D-pad or left stick move the focus to the nearest
/// button in that direction within the top-most open <see cref="FocusScope"/>, Tab / Shift+Tab step through
/// the buttons in order, Enter or a pad's A presses the focused one. The first such key only shows the focus;
/// using the mouse hides it. Space is left alone: it is the match's jump.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>
    /// Two thresholds make one push one move: at 0.5 the stick moves the focus and latches, and it
    /// must fall below 0.3 before it can move again. A stick wavering between 0.45 and 0.55
    /// therefore moves once.
    /// </summary>
    private const float StickPush = 0.5f;
    private const float StickRest = 0.3f;
    private const int Pads = InputFrame.PadCount;

    /// <summary>
    /// Refilled by TopScope in hierarchy order, parents before children, which is also the Tab
    /// order.
    /// </summary>
    private readonly List<Button> _buttons = new(32);
    /// <summary>
    /// Five slots per pad, in the order up, down, left, right, A; pad 1's A is slot 1 * 5 + 4 = 9.
    /// </summary>
    private readonly bool[] _padHeld = new bool[Pads * 5];
    private readonly bool[] _stickLatched = new bool[Pads];
    private FocusScope? _scope;
    private Vector2 _pointer;
    /// <summary>
    /// False until the first tick, so the pointer's starting position does not count as a mouse
    /// movement.
    /// </summary>
    private bool _pointerKnown;

    public void Tick()
    {
        Vector2 pointer = EngineInput.MousePosition;
        if ((_pointerKnown && pointer != _pointer) || EngineInput.GetMouseButtonDown(0))
        {
            UiFocus.KeyMode = false;
        }

        _pointer = pointer;
        _pointerKnown = true;

        // A unit step along one axis in screen directions (y grows downwards), or zero. Later
        // readers overwrite it, so a pad wins over the keys and a higher pad over a lower one.
        Vector2 move = Vector2.Zero;
        bool submit = false;
        ReadKeys(ref move, ref submit, out int tab);
        ReadPads(ref move, ref submit);

        _scope = TopScope();
        if (_scope == null)
        {
            // KeyMode is kept, so the focus shows again without another key once a scope with
            // buttons is on top.
            UiFocus.Focused = null;
            return;
        }

        Button? last = _scope.LastFocused;
        // The remembered button may have been hidden or disabled since, so it counts only while it
        // is still in the list.
        Button? focused = last != null && _buttons.Contains(last) ? last : DefaultButton();
        // Enter and A never wake the focus, and left or right do so only where the scope allows
        // it.
        bool wake = tab != 0 || move.Y != 0f || (move.X != 0f && _scope.HorizontalShowsFocus);
        if (!UiFocus.KeyMode)
        {
            UiFocus.Focused = null;
            if (wake)
            {
                UiFocus.KeyMode = true;
                UiFocus.Focused = _scope.LastFocused = focused;
            }

            return;
        }

        if (tab != 0)
        {
            int i = focused != null ? _buttons.IndexOf(focused) : -1;
            // Adding the count keeps the index from going negative: with 4 buttons, Shift+Tab from
            // 0 gives (0 - 1 + 4) % 4 = 3, and Tab from 3 gives 0.
            focused = _buttons[(i + tab + _buttons.Count) % _buttons.Count];
        }
        else if (move != Vector2.Zero && focused != null)
        {
            // Left and right are offered to the button's IFocusSteer first; the focus moves only
            // if that declines. With nothing further in that direction the focus stays put.
            if (move.X == 0f || !Steered(focused, (int)move.X))
            {
                focused = Nearest(focused, move) ?? focused;
            }
        }

        UiFocus.Focused = _scope.LastFocused = focused;
        // The focus is already updated here, so a move and a press in the same tick press the
        // button moved to.
        if (submit && focused != null)
        {
            UiFocus.Pressed();
            focused.Submit();
        }
    }

    public void Clear()
    {
        _scope = null;
        _buttons.Clear();
        UiFocus.Focused = null;
    }

    private static void ReadKeys(ref Vector2 move, ref bool submit, out int tab)
    {
        if (EngineInput.GetKeyDown(KeyCode.UpArrow))
        {
            move = new Vector2(0f, -1f);
        }
        else if (EngineInput.GetKeyDown(KeyCode.DownArrow))
        {
            move = new Vector2(0f, 1f);
        }
        else if (EngineInput.GetKeyDown(KeyCode.LeftArrow))
        {
            move = new Vector2(-1f, 0f);
        }
        else if (EngineInput.GetKeyDown(KeyCode.RightArrow))
        {
            move = new Vector2(1f, 0f);
        }

        tab = 0;
        if (EngineInput.GetKeyDown(KeyCode.Tab))
        {
            tab = EngineInput.GetKey(KeyCode.LeftShift) || EngineInput.GetKey(KeyCode.RightShift) ? -1 : 1;
        }

        submit = EngineInput.GetKeyDown(KeyCode.Return) || EngineInput.GetKeyDown(KeyCode.KeypadEnter);
    }

    private void ReadPads(ref Vector2 move, ref bool submit)
    {
        for (int p = 0; p < Pads; p++)
        {
            PadState? pad = EngineInput.GetPad(p);
            // A disconnected pad reads as released and centred, which clears its held slots and
            // its latch.
            bool on = pad != null && pad.Connected;
            int b = p * 5;
            if (Pressed(b, on && pad!.Button(PadButton.DPadUp)))
            {
                move = new Vector2(0f, -1f);
            }

            if (Pressed(b + 1, on && pad!.Button(PadButton.DPadDown)))
            {
                move = new Vector2(0f, 1f);
            }

            if (Pressed(b + 2, on && pad!.Button(PadButton.DPadLeft)))
            {
                move = new Vector2(-1f, 0f);
            }

            if (Pressed(b + 3, on && pad!.Button(PadButton.DPadRight)))
            {
                move = new Vector2(1f, 0f);
            }

            if (Pressed(b + 4, on && pad!.Button(PadButton.A)))
            {
                submit = true;
            }

            Vector2 stick = on ? new Vector2(pad!.Axis(PadAxis.LeftX), pad.Axis(PadAxis.LeftY)) : Vector2.Zero;
            float push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
            if (push < StickRest)
            {
                _stickLatched[p] = false;
            }
            else if (push >= StickPush && !_stickLatched[p])
            {
                // the device's y is negative when pushed up, as the screen's
                _stickLatched[p] = true;
                // The larger axis decides and a tie goes to the vertical: (0.6, -0.4) becomes (1,
                // 0).
                move = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
            }
        }
    }

    /// <summary>
    /// True only on the tick a button goes down. It must run for every slot on each tick, or a
    /// stale slot would hide or invent a press.
    /// </summary>
    private bool Pressed(int slot, bool held)
    {
        bool was = _padHeld[slot];
        _padHeld[slot] = held;
        return held && !was;
    }

    private static bool Steered(Button focused, int direction)
    {
        IFocusSteer? steer = focused.GameObject.GetComponentInParent<IFocusSteer>();
        return steer != null && steer.Steer(focused, direction);
    }

    private Button? DefaultButton()
    {
        Button? first = _scope!.First;
        return first != null && _buttons.Contains(first) ? first : _buttons[0];
    }

    private Button? Nearest(Button from, Vector2 direction)
    {
        Vector2 origin = from.ScreenRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            Button b = _buttons[i];
            Vector2 d = b.ScreenRect.Center - origin;
            float along = Vector2.Dot(d, direction);
            // Buttons behind, level with or within a pixel of the current centre do not lie in
            // this direction.
            if (b == from || along <= 1f)
            {
                continue;
            }

            // straight ahead beats a little closer but off to the side
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            // The sideways offset counts double: moving right, a button at (100, 0) scores 100 and
            // beats one at (60, 30), which scores 60 + 2 * 30 = 120. On equal scores the earlier
            // in the list wins.
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    /// <summary>
    /// The open scope highest on screen, its pressable buttons left in the list; null when it has none. A scope
    /// without buttons (an ad break before its Skip shows) still holds the keys: what lies under it is covered.
    /// </summary>
    private FocusScope? TopScope()
    {
        ComponentRegistry<FocusScope> scopes = UiWorld.FocusScopes;
        FocusScope? top = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            FocusScope s = scopes[i];
            if (s.IsActiveAndEnabled && (top == null || Above(s, top)))
            {
                top = s;
            }
        }

        _buttons.Clear();
        if (top != null)
        {
            Collect(top.Transform, top);
        }

        return _buttons.Count > 0 ? top : null;
    }

    private static bool Above(FocusScope a, FocusScope b)
    {
        int sa = a.Canvas?.SortOrder ?? 0;
        int sb = b.Canvas?.SortOrder ?? 0;
        // Sort order decides first, with no canvas counting as 0; among equals the scope opened
        // later is on top.
        return sa != sb ? sa > sb : a.OpenedOrder > b.OpenedOrder;
    }

    private void Collect(Transform t, FocusScope root)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        List<Component> components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // An enabled nested scope owns its whole subtree, buttons on its own object included,
            // so this check finishes before any button is added.
            if (components[i] is FocusScope inner && inner != root && inner.IsActiveAndEnabled)
            {
                return;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button b && b.IsActiveAndEnabled && b.Interactable && b.RaycastTarget)
            {
                _buttons.Add(b);
            }
        }

        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], root);
        }
    }
}

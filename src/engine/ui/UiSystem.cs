using System.Numerics;
using Bumblefest.Engine.Core;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.UI;

/// <summary>
/// The UI's input pass, at the start of every frame after the input snapshot (so it runs headless too):
/// joysticks read keys and sticks; a press of the primary pointer goes to the topmost element under it whose
/// object's <see cref="IPointerHitTestFilter"/>s all accept it; that element then gets the drag and the release.
/// Then the keyboard and pads move and press the focus (<see cref="FocusNavigator"/>).
/// Added to the runtime by the first enabled <see cref="Canvas"/>.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly List<UiGraphic> _targets = new(32);
    private readonly List<IPointerHitTestFilter> _filters = new(4);
    private readonly FocusNavigator _focus = new();
    private UiGraphic? _pressed;

    public UiSystem() => UiFocus.Reset();

    /// <summary>After the input system (which takes the snapshot), before game code.</summary>
    public int Order => 100;

    /// <summary>The element holding the pointer press, if any.</summary>
    public UiGraphic? Pressed => _pressed;

    public void BeginFrame()
    {
        ComponentRegistry<Joystick> sticks = UiWorld.Joysticks;
        for (int i = 0; i < sticks.Count; i++)
        {
            sticks[i].Tick();
        }

        if (_pressed != null && !_pressed.IsActiveAndEnabled)
        {
            ((IPointerTarget)_pressed).PointerCancel();
            _pressed = null;
        }

        Vector2 pointer = EngineInput.MousePosition;
        if (EngineInput.GetMouseButtonDown(0))
        {
            if (_pressed != null)
            {
                ((IPointerTarget)_pressed).PointerCancel();
            }

            UiGraphic? hit = HitTest(pointer);
            _pressed = hit is IPointerTarget ? hit : null;
            if (_pressed != null)
            {
                ((IPointerTarget)_pressed).PointerDown(pointer);
            }
        }
        else if (_pressed != null && EngineInput.GetMouseButton(0))
        {
            ((IPointerTarget)_pressed).PointerDrag(pointer);
        }

        if (_pressed != null && !EngineInput.GetMouseButton(0))
        {
            UiGraphic held = _pressed;
            _pressed = null;
            ((IPointerTarget)held).PointerUp(pointer, HitTest(pointer) == held);
        }

        _focus.Tick();
        UiFocus.Hovered = UiFocus.KeyMode ? null : HitTest(pointer) as Button;
    }

    public void SceneUnloaded()
    {
        _pressed = null;
        _focus.Clear();
        UiFocus.Hovered = null;
    }

    /// <summary>
    /// The topmost enabled element under a screen point that catches the pointer and whose hit-test
    /// filters accept the point; null when none does.
    /// </summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        ReadOnlySpan<Canvas> canvases = Canvas.Sorted();
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            if (!canvases[c].IsActiveAndEnabled)
            {
                continue;
            }

            _targets.Clear();
            Collect(canvases[c].Transform);
            for (int i = _targets.Count - 1; i >= 0; i--)
            {
                UiGraphic g = _targets[i];
                if (g.ScreenRect.Contains(screenPoint) && Accepts(g, screenPoint))
                {
                    _targets.Clear();
                    return g;
                }
            }
        }

        _targets.Clear();
        return null;
    }

    private void Collect(Transform t)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        // pointer targets after plain graphics, so a button wins over the image that draws it
        List<Component> components = go.ComponentList;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UiGraphic g && g.IsActiveAndEnabled && g.RaycastTarget && (g is IPointerTarget) == (pass == 1))
                {
                    _targets.Add(g);
                }
            }
        }

        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private bool Accepts(UiGraphic g, Vector2 point)
    {
        _filters.Clear();
        g.GameObject.GetComponents(_filters);
        for (int i = 0; i < _filters.Count; i++)
        {
            if (!_filters[i].IsRaycastLocationValid(point, null))
            {
                _filters.Clear();
                return false;
            }
        }

        _filters.Clear();
        return true;
    }
}

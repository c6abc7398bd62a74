using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// A pressable element over its rectangle (an <see cref="Image"/> on the same object draws it). Press
/// runs <see cref="OnPointerDown"/>, release runs <see cref="OnPointerUp"/>, and a release over the button
/// after a press on it runs <see cref="OnClick"/>, as does Enter or a pad's A while it has the focus (see
/// <see cref="FocusScope"/>). A hold-to-act control (the on-screen jump) uses down/up.
/// </summary>
public sealed class Button : UiGraphic, IPointerTarget
{
    private UiEvent _onClick = new();

    /// <summary>
    /// Runs on a click. Content binds calls here by name:
    /// <c>"OnClick": {"Calls": [{"Target": {"ref": "menu"}, "Method": "PlayScene", "Argument": "demo"}]}</c>.
    /// </summary>
    public UiEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new UiEvent();
    }

    public UiEvent OnPointerDown { get; } = new();

    public UiEvent OnPointerUp { get; } = new();

    /// <summary>A button that is not interactable ignores the pointer (but still blocks it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; private set; }

    void IPointerTarget.PointerDown(Vector2 position)
    {
        if (!Interactable)
        {
            return;
        }

        IsPressed = true;
        OnPointerDown.Invoke();
    }

    void IPointerTarget.PointerDrag(Vector2 position)
    {
    }

    void IPointerTarget.PointerUp(Vector2 position, bool over)
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        OnPointerUp.Invoke();
        if (over && Interactable)
        {
            OnClick.Invoke();
        }
    }

    void IPointerTarget.PointerCancel()
    {
        if (IsPressed)
        {
            IsPressed = false;
            OnPointerUp.Invoke();
        }
    }

    /// <summary>Focus ring: bright and thick for the keyboard / pad focus, faint for the mouse's hover.</summary>
    private static readonly Color FocusColor = new(1f, 0.95f, 0.35f, 1f);
    private static readonly Color HoverColor = new(1f, 1f, 1f, 0.55f);

    /// <summary>Pressed by the keyboard or a pad (Enter, A on the focused button): a click, if interactable.</summary>
    internal void Submit()
    {
        if (Interactable)
        {
            OnClick.Invoke();
        }
    }

    internal override void DrawUi(IRenderer renderer)
    {
        bool focused = UiFocus.Focused == this;
        if (!focused && (UiFocus.Hovered != this || !Interactable))
        {
            return;
        }

        float scale = Scale;
        float width = (focused ? 5f : 3f) * scale;
        float gap = (focused ? 5f : 2f) * scale;
        ScreenRect r = ScreenRect;
        ScreenRect o = new(r.X - gap - width, r.Y - gap - width, r.Width + (2f * (gap + width)), r.Height + (2f * (gap + width)));
        Color color = focused ? FocusColor : HoverColor;
        renderer.DrawRect(new ScreenRect(o.X, o.Y, o.Width, width), color, 0f);
        renderer.DrawRect(new ScreenRect(o.X, o.Y + o.Height - width, o.Width, width), color, 0f);
        renderer.DrawRect(new ScreenRect(o.X, o.Y + width, width, o.Height - (2f * width)), color, 0f);
        renderer.DrawRect(new ScreenRect(o.X + o.Width - width, o.Y + width, width, o.Height - (2f * width)), color, 0f);
    }
}

using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// A pressable element over its rectangle (an <see cref="Image"/> on the same object draws it). Press
/// runs <see cref="OnPointerDown"/>, release runs <see cref="OnPointerUp"/>, and a release over the button
/// after a press on it runs <see cref="OnClick"/>. A hold-to-act control (the on-screen jump) uses down/up.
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

    internal override void DrawUi(IRenderer renderer)
    {
    }
}

using System.Numerics;

namespace Bumblefest.Engine.UI;

/// <summary>An element the UI system sends a press, its drag and its release to (buttons, joysticks).</summary>
internal interface IPointerTarget
{
    void PointerDown(Vector2 position);

    void PointerDrag(Vector2 position);

    /// <summary>Release; <paramref name="over"/> says whether the pointer is still over this element.</summary>
    void PointerUp(Vector2 position, bool over);

    /// <summary>The press was taken away (element disabled or destroyed while held).</summary>
    void PointerCancel();
}

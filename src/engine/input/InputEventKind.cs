namespace Bumblefest.Engine.Input;

/// <summary>What a scripted input event changes.</summary>
public enum InputEventKind
{
    /// <summary>A key goes down or up (mouse buttons are keys Mouse0 to Mouse2).</summary>
    Key,

    /// <summary>The pointer moves to a position in window pixels; the movement is that frame's delta.</summary>
    MousePosition,

    /// <summary>The wheel turns by a value for one frame.</summary>
    MouseWheel,

    /// <summary>A named axis takes a value until changed (it joins the bindings as one more source).</summary>
    Axis,

    /// <summary>A named button is held or let go until changed (ORed into the bindings).</summary>
    Button,

    /// <summary>A pad is plugged in or pulled out.</summary>
    PadConnection,

    /// <summary>A pad button goes down or up (the pad counts as plugged in).</summary>
    PadButton,

    /// <summary>A pad axis takes a value until changed (the pad counts as plugged in).</summary>
    PadAxis,
}

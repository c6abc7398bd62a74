namespace Bumblefest.Engine.UI;

/// <summary>Horizontal placement of a label's text in its rectangle (always centred vertically).</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

namespace Bumblefest.Engine.UI;

/// <summary>
/// On an object above focused buttons (a settings row): takes Left / Right while one of its buttons has the
/// focus, to change a value instead of moving the focus.
/// </summary>
public interface IFocusSteer
{
    /// <summary>Handles a press of Left (-1) or Right (+1) with <paramref name="focused"/> focused; false lets the focus move.</summary>
    bool Steer(Button focused, int direction);
}

namespace Bumblefest.Game.Frontend;

/// <summary>
/// One action of the party game a player can rebind: its id in the settings file, the name the screens show,
/// and the named input it drives (a button, <see cref="Direction"/> 0, or the side of an axis that reads +1 or −1).
/// </summary>
public sealed record ControlAction(string Id, string Label, string Input, int Direction);

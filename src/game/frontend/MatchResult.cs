using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// How one match ended, as the screen tells it and the settings keep it: the mode, won or lost, whole seconds
/// of play, the player's place in a race (0 elsewhere), the field's size and how many were still in play.
/// </summary>
public readonly record struct MatchResult(MatchMode Mode, bool Won, int Seconds, int Place, int Field, int Left);

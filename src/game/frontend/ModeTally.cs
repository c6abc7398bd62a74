namespace Bumblefest.Game.Frontend;

/// <summary>The matches of one mode won and played, as kept in the settings (never negative, won never above played).</summary>
public readonly record struct ModeTally(int Won, int Played);

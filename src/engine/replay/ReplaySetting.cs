namespace Bumblefest.Engine.Replay;

/// <summary>One stored integer of a replay's header: a setting as the match found it (absent when not stored), or a host value.</summary>
public readonly record struct ReplaySetting(string Key, int Value, bool Present = true);

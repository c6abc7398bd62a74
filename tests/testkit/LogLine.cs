using Bumblefest.Engine.Core;

namespace Bumblefest.Testing;

/// <summary>One line of the engine's log as a test sees it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

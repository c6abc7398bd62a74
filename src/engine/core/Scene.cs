namespace Bumblefest.Engine.Core;

/// <summary>The identity of a loaded scene; the build index is −1 for a scene outside the build list.</summary>
public readonly record struct Scene(string Name, int BuildIndex);

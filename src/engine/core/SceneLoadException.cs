namespace Bumblefest.Engine.Core;

/// <summary>A scene could not be built; the message names the file and the place in it.</summary>
public class SceneLoadException : Exception
{
    public SceneLoadException()
    {
    }

    public SceneLoadException(string message)
        : base(message)
    {
    }

    public SceneLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

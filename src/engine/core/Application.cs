namespace Bumblefest.Engine.Core;

/// <summary>Process-level requests from game code.</summary>
public static class Application
{
    /// <summary>Set once something asked the program to end; the host leaves its loop after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit()
    {
        Debug.Log("Application quit requested.");
        QuitRequested = true;
    }

    internal static void ResetQuit() => QuitRequested = false;
}

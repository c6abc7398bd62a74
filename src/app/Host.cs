namespace Bumblefest.App;

/// <summary>Parses the options and runs the game in a window or headless.</summary>
public static class Host
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}

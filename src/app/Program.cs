namespace Bumblefest.App;

/// <summary>Entry point of the game.</summary>
public static class Program
{
    public static int Main(string[] args) => Host.Run(args);
}

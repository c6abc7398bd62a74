namespace Bumblefest.Engine.Packages.Ads;

/// <summary>How a showing of an ad ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

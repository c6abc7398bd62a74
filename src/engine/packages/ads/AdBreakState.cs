namespace Bumblefest.Engine.Packages.Ads;

/// <summary>Where the ad service is: nothing, loading its ad, ready, or showing a break.</summary>
public enum AdBreakState
{
    Uninitialized,
    Loading,
    Ready,
    Showing,
}

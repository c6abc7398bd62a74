namespace Bumblefest.Engine.Packages.Ads;

/// <summary>Options of one showing: the callback that receives its result.</summary>
public sealed class ShowOptions
{
    /// <summary>Called once, on the main thread, when the showing ends (or fails to start).</summary>
    public Action<ShowResult>? ResultCallback { get; set; }
}

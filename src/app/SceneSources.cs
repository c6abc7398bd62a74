using Bumblefest.Engine.Core;

namespace Bumblefest.App;

/// <summary>Where the host's scenes come from.</summary>
internal static class SceneSources
{
    public static ISceneSource? Create(HostOptions options)
    {
        _ = options;
        return null;
    }
}

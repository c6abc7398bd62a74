using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;

namespace Bumblefest.App;

/// <summary>Where the host's scenes come from.</summary>
internal static class SceneSources
{
    /// <summary>
    /// The content folder's scenes (<c>--content</c>, else found beside the program or above the working folder);
    /// null when there is none and none was asked for. A bad build list or a missing asked-for folder throws
    /// <see cref="SceneLoadException"/>.
    /// </summary>
    public static ISceneSource? Create(HostOptions options)
    {
        string? root = ContentPaths.FindRoot(options.ContentPath);
        if (root == null)
        {
            return options.ContentPath == null
                ? null
                : throw new SceneLoadException($"No content at '{options.ContentPath}': it holds no {ContentPaths.BuildFile}.");
        }

        return new ContentSceneSource(root);
    }
}

using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Online;

/// <summary>The online room test's settings (<c>content/assets/OnlineTest.asset.json</c>): the character's template name.</summary>
public sealed class OnlineTestSettings : DataAsset
{
    public const string AssetName = "OnlineTest";

    /// <summary>The template every client spawns as its networked test character.</summary>
    public string characterResource = "online/RoomCharacter";

    /// <summary>The stored settings, or the defaults where there is no content.</summary>
    public static OnlineTestSettings Load()
    {
        if (EngineRuntime.Current?.SceneSource is ContentSceneSource content)
        {
            try
            {
                return content.GetAsset<OnlineTestSettings>(AssetName);
            }
            catch (SceneLoadException e)
            {
                Debug.LogWarning($"{e.Message}; the default online test settings are used.");
            }
        }

        return new OnlineTestSettings();
    }
}

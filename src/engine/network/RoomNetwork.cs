using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Network;

/// <summary>
/// The game's door to the room service, served by the current runtime's <see cref="RoomNetworkSystem"/>:
/// connect with the stored settings, join the default lobby, join or create a room, instantiate networked
/// objects. Each call answers whether it was sent; what follows arrives as milestones on the registered
/// <see cref="RoomCallbacks"/>. Operations of the service's contract that the room service does not have
/// (expected users, instantiation data, other lobbies) report that they are not implemented.
/// </summary>
public static class RoomNetwork
{
    /// <summary>The current runtime's network system (added on first use), or null without a runtime.</summary>
    public static RoomNetworkSystem? System => EngineRuntime.Current is { } rt ? RoomNetworkSystem.For(rt) : null;

    public static RoomClientState State => System?.Client.State ?? RoomClientState.Disconnected;

    /// <summary>Players in the current room, this one included.</summary>
    public static int PlayerCount => System?.Client.PlayerCount ?? 0;

    /// <summary>Why the last connection or join was refused, or null.</summary>
    public static string? Refusal => System?.Client.Refusal;

    public static void AddCallbackTarget(IRoomClientListener target) => System?.AddListener(target);

    public static void RemoveCallbackTarget(IRoomClientListener target) => EngineRuntime.Current?.GetSystem<RoomNetworkSystem>()?.RemoveListener(target);

    /// <summary>
    /// Connects with the stored connection settings. In Embedded mode the game first tries to host a server on
    /// 127.0.0.1 at the settings' port; when another game already listens there it joins that one.
    /// </summary>
    public static bool ConnectUsingSettings()
    {
        RoomNetworkSystem? system = System;
        if (system == null)
        {
            return false;
        }

        RoomConnectionSettings s = system.Settings ??= LoadSettings();
        if (s.Problem() is string problem)
        {
            Debug.LogError($"Room connection settings: {problem}.");
            return false;
        }

        if (s.Mode == RoomServerMode.Remote)
        {
            return system.Client.Connect(s.Host, s.Port, s.ApplicationId, s.ApplicationVersion);
        }

        if (system.EmbeddedServer == null)
        {
            system.TryHost(s);
        }

        int port = system.EmbeddedServer?.Port ?? s.Port;
        return system.Client.Connect("127.0.0.1", port, s.ApplicationId, s.ApplicationVersion);
    }

    /// <summary>Joins the service's default lobby.</summary>
    public static bool JoinLobby() => System?.Client.JoinLobby() ?? false;

    /// <summary>Joins the named room in a lobby, creating it with the options when it does not exist.</summary>
    public static bool JoinOrCreateRoom(string roomName, RoomOptions? roomOptions, TypedLobby? typedLobby, string[]? expectedUsers = null)
    {
        if (typedLobby != null && typedLobby != TypedLobby.Default)
        {
            Debug.Log("Lobbies other than the default one are not implemented.");
        }

        if (expectedUsers is { Length: > 0 })
        {
            Debug.Log("Expected users are not implemented.");
        }

        return System?.Client.JoinOrCreateRoom(roomName, roomOptions?.MaxPlayers ?? 0) ?? false;
    }

    /// <summary>
    /// Asks for a networked object of this client from the template <paramref name="prefabName"/>: the server
    /// numbers it and every client in the room makes its copy, this one too, a moment later.
    /// </summary>
    public static bool Instantiate(string prefabName, Vector3 position, Quaternion rotation, byte group = 0, object[]? data = null)
    {
        if (data is { Length: > 0 })
        {
            Debug.Log("Instantiation data is not implemented.");
        }

        return System?.Client.Instantiate(prefabName, position, rotation, group) ?? false;
    }

    private static RoomConnectionSettings LoadSettings()
    {
        if (EngineRuntime.Current?.SceneSource is ContentSceneSource content)
        {
            try
            {
                return content.GetAsset<RoomConnectionSettings>(RoomConnectionSettings.AssetName);
            }
            catch (SceneLoadException e)
            {
                Debug.LogWarning($"{e.Message}; the default room connection settings are used.");
            }
        }

        return new RoomConnectionSettings();
    }
}

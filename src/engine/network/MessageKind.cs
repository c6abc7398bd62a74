namespace Bumblefest.Engine.Network;

/// <summary>The first byte of every room-service message; anything else is dropped as malformed.</summary>
public enum MessageKind : byte
{
    // Client to server.
    JoinLobby = 1,
    JoinOrCreateRoom = 2,
    Instantiate = 3,
    Poses = 4,

    // Server to client.
    Welcome = 16,
    LobbyJoined = 17,
    RoomJoined = 18,
    JoinFailed = 19,
    PlayerCount = 20,
    Spawn = 21,
    Despawn = 22,
    RemotePoses = 23,
}

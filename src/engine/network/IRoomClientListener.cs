namespace Bumblefest.Engine.Network;

/// <summary>The milestones a room client reports, on the main thread, during its <see cref="RoomClient.Update"/>.</summary>
public interface IRoomClientListener
{
    /// <summary>The server accepted the connection (the client is on the master server).</summary>
    void OnConnectedToMaster();

    void OnJoinedLobby();

    void OnJoinedRoom();

    /// <summary>A join was refused ("room full", ...); the client is back in the lobby.</summary>
    void OnJoinRoomFailed(string reason);

    /// <summary>The connection ended or never came about ("wrong version", "server unreachable", ...).</summary>
    void OnDisconnected(string reason);
}

namespace Bumblefest.Engine.Network;

/// <summary>Where a room client stands, from disconnected to in a room.</summary>
public enum RoomClientState
{
    Disconnected,
    Connecting,
    ConnectedToMaster,
    JoiningLobby,
    InLobby,
    JoiningRoom,
    InRoom,
}

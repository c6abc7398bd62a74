namespace Bumblefest.Engine.Network;

/// <summary>How far a connected client has come on the server: each request is valid only at its stage.</summary>
internal enum PeerStage
{
    Master,
    Lobby,
    Room,
}

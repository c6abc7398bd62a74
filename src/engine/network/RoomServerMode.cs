namespace Bumblefest.Engine.Network;

/// <summary>Where the client finds its server.</summary>
public enum RoomServerMode
{
    /// <summary>Runs a server inside the game on 127.0.0.1 at the port, or joins the one already listening there.</summary>
    Embedded,

    /// <summary>Joins the server at the host and port.</summary>
    Remote,
}

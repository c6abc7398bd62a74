namespace Bumblefest.Engine.Network;

/// <summary>A room on the server: its name, player limit, members in joining order and their objects.</summary>
internal sealed class ServerRoom
{
    public ServerRoom(string name, int maxPlayers)
    {
        Name = name;
        MaxPlayers = maxPlayers;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public List<ServerPeer> Members { get; } = new(4);

    public List<ServerObject> Objects { get; } = new(8);

    /// <summary>Some object of the room took a pose since the last batch.</summary>
    public bool Dirty { get; set; }
}

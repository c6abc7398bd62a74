namespace Bumblefest.Engine.Network;

/// <summary>Options of a room opened by a join-or-create: its player limit (0 means the service's largest).</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; set; }
}

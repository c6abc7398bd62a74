using LiteNetLib;

namespace Bumblefest.Engine.Network;

/// <summary>A connected client on the server: its player number, stage, room, objects and message allowance.</summary>
internal sealed class ServerPeer
{
    public ServerPeer(NetPeer peer, int actor, float burst)
    {
        Peer = peer;
        Actor = actor;
        Tokens = burst;
    }

    public NetPeer Peer { get; }

    /// <summary>The player number the server gave this client; owners of objects are named by it.</summary>
    public int Actor { get; }

    public PeerStage Stage { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Objects this client owns (they go away when it leaves).</summary>
    public List<ServerObject> Objects { get; } = new(4);

    /// <summary>Messages it may still send at once; refilled at the server's message rate.</summary>
    public float Tokens { get; set; }

    public long LastRefill { get; set; }

    /// <summary>Messages of this client that were dropped as malformed or not allowed.</summary>
    public int BadMessages { get; set; }

    public bool Kicked { get; set; }
}

namespace Bumblefest.Engine.Network;

/// <summary>What a room server accepts: whose clients, how many, and how much each may send.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Clients must present this application id in their connection key.</summary>
    public string ApplicationId { get; init; } = "bumblefest";

    /// <summary>Clients must present this application version; another is refused as "wrong version".</summary>
    public string ApplicationVersion { get; init; } = "1";

    /// <summary>Connected clients at most; the next is refused as "server full".</summary>
    public int MaxClients { get; init; } = 1024;

    /// <summary>Open rooms at most.</summary>
    public int MaxRooms { get; init; } = 512;

    /// <summary>Networked objects one client may own at once.</summary>
    public int MaxObjectsPerClient { get; init; } = 8;

    /// <summary>
    /// Messages a client may send per second on average; one that runs past <see cref="MessageBurst"/> is
    /// flooding and is disconnected. A client sends 20 pose messages a second and a handful of requests.
    /// </summary>
    public float MessagesPerSecond { get; init; } = 120f;

    /// <summary>Messages a client may send at once above the average rate.</summary>
    public float MessageBurst { get; init; } = 240f;

    /// <summary>Milliseconds without a packet after which a client counts as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Bumblefest.Engine.Network;

/// <summary>
/// A client of the room service: connects with a key naming the application and its version, joins the
/// default lobby and a room, asks the server to instantiate objects, sends its own objects' poses
/// <see cref="RoomProtocol.PoseRate"/> times a second and buffers the others'. It reports milestones to its
/// listeners and keeps the room's objects in <see cref="Objects"/>. Messages from the server are checked as
/// strictly as the server checks ours; a bad one is dropped and counted. No threads: <see cref="Update"/>
/// does all the work, once a frame.
/// </summary>
public sealed class RoomClient : INetEventListener, IDisposable
{
    private const int MaxObjects = 256;
    private const int MaxReasonBytes = 64;

    private readonly NetManager _net;
    private readonly List<IRoomClientListener> _listeners = new(2);
    private readonly Dictionary<int, NetworkObjectState> _byId = new();
    private readonly List<NetworkObjectState> _objects = new(16);
    private readonly List<NetworkObjectState> _own = new(4);
    private readonly WireWriter _out = new(RoomProtocol.MaxClientMessageBytes);
    private NetPeer? _server;
    private long _lastUpdate;
    private double _now;
    private long _nextPoseAt;

    public RoomClient()
    {
        LiteNetLog.Install();
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 5000,
            EnableStatistics = true,
            MaxFragmentsCount = RoomProtocol.MaxFragments,
        };
    }

    public RoomClientState State { get; private set; }

    /// <summary>This client's player number, given by the server on connection (0 before).</summary>
    public int Actor { get; private set; }

    public string? RoomName { get; private set; }

    /// <summary>Players in the room, this one included (0 outside a room).</summary>
    public int PlayerCount { get; private set; }

    public int MaxPlayers { get; private set; }

    /// <summary>The reason of the last refusal or lost connection, or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>The room's networked objects, this client's and the others'.</summary>
    public IReadOnlyList<NetworkObjectState> Objects => _objects;

    /// <summary>Messages from the server that were dropped as malformed.</summary>
    public long DroppedMessages { get; private set; }

    /// <summary>Pose entries of this client's objects sent so far.</summary>
    public long PosesSent { get; private set; }

    public long BytesReceived => _net.Statistics.BytesReceived;

    public long BytesSent => _net.Statistics.BytesSent;

    /// <summary>Connection attempts before the server counts as unreachable (half a second apart).</summary>
    public int ConnectAttempts { get => _net.MaxConnectAttempts; set => _net.MaxConnectAttempts = value; }

    /// <summary>Called when an object enters the room (its own objects too, once the server has numbered them).</summary>
    public Action<NetworkObjectState>? Spawned { get; set; }

    /// <summary>Called when an object leaves the room (its owner left).</summary>
    public Action<NetworkObjectState>? Despawned { get; set; }

    /// <summary>Called for every pose taken: the object, the owner's clock at sending and ours at arrival (measurements).</summary>
    public Action<NetworkObjectState, float, double>? PoseArrived { get; set; }

    public void AddListener(IRoomClientListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveListener(IRoomClientListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// Starts connecting with a key of the application id and version; the listeners hear
    /// <see cref="IRoomClientListener.OnConnectedToMaster"/> or the refusal's reason.
    /// </summary>
    public bool Connect(string host, int port, string applicationId, string applicationVersion)
    {
        if (State != RoomClientState.Disconnected)
        {
            return false;
        }

        Refusal = null;
        if (!_net.IsRunning && !_net.Start(IPAddress.Loopback.Equals(ParseOrNull(host)) ? IPAddress.Loopback : IPAddress.Any, IPAddress.IPv6Any, 0, true))
        {
            Fail(RoomProtocol.ServerUnreachable);
            return false;
        }

        _lastUpdate = Stopwatch.GetTimestamp();
        var key = new NetDataWriter();
        key.Put(RoomProtocol.ConnectionKey(applicationId, applicationVersion));
        try
        {
            _server = _net.Connect(host, port, key);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            Fail(RoomProtocol.ServerUnreachable);
            return false;
        }

        if (_server == null)
        {
            Fail(RoomProtocol.ServerUnreachable);
            return false;
        }

        State = RoomClientState.Connecting;
        return true;
    }

    /// <summary>Joins the default lobby (from the master server only).</summary>
    public bool JoinLobby()
    {
        if (State != RoomClientState.ConnectedToMaster)
        {
            return false;
        }

        _out.Reset();
        _out.Kind(MessageKind.JoinLobby);
        Send(DeliveryMethod.ReliableOrdered);
        State = RoomClientState.JoiningLobby;
        return true;
    }

    /// <summary>Joins the named room, opening it for <paramref name="maxPlayers"/> when it does not exist.</summary>
    public bool JoinOrCreateRoom(string name, int maxPlayers)
    {
        if (State is not (RoomClientState.ConnectedToMaster or RoomClientState.InLobby) || !RoomProtocol.IsRoomName(name))
        {
            return false;
        }

        _out.Reset();
        _out.Kind(MessageKind.JoinOrCreateRoom);
        _out.String(name);
        _out.Byte((byte)Math.Clamp(maxPlayers, 0, RoomProtocol.MaxPlayersPerRoom));
        Send(DeliveryMethod.ReliableOrdered);
        State = RoomClientState.JoiningRoom;
        return true;
    }

    /// <summary>Asks the server for a new object of this client in the room; it appears in <see cref="Objects"/> once numbered.</summary>
    public bool Instantiate(string template, Vector3 position, Quaternion rotation, byte group)
    {
        if (State != RoomClientState.InRoom || !RoomProtocol.IsTemplateName(template)
            || !RoomProtocol.IsPosition(position) || !RoomProtocol.TryRotation(rotation, out Quaternion unit))
        {
            return false;
        }

        _out.Reset();
        _out.Kind(MessageKind.Instantiate);
        _out.String(template);
        _out.Vector(position);
        _out.Rotation(unit);
        _out.Byte(group);
        Send(DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// Receives and handles what arrived, runs LiteNetLib's timers and sends this client's poses when they are
    /// due, both on real elapsed time. <paramref name="now"/> is this client's clock in seconds: poses are
    /// stamped and remote ones timed with it.
    /// </summary>
    public void Update(double now)
    {
        _now = now;
        if (!_net.IsRunning)
        {
            return;
        }

        long t = Stopwatch.GetTimestamp();
        float elapsedMs = (float)Stopwatch.GetElapsedTime(_lastUpdate, t).TotalMilliseconds;
        _lastUpdate = t;
        _net.PollEvents();

        // Paced on real time, as the link is (a headless game running faster than real time must not flood), on a
        // fixed schedule so frames that come a little early or late still average the pose rate.
        if (State == RoomClientState.InRoom && _own.Count > 0 && t >= _nextPoseAt)
        {
            long interval = (long)(Stopwatch.Frequency / RoomProtocol.PoseRate);
            _nextPoseAt = t - _nextPoseAt > interval ? t + interval : _nextPoseAt + interval;
            SendPoses((float)now);
        }

        _net.ManualUpdate(elapsedMs);
    }

    /// <summary>Leaves: the connection closes and the room's objects go away here.</summary>
    public void Disconnect()
    {
        if (_server != null)
        {
            _net.DisconnectPeer(_server);
        }

        ClearRoom();
        _server = null;
        State = RoomClientState.Disconnected;
    }

    public void Dispose()
    {
        ClearRoom();
        _net.Stop();
        State = RoomClientState.Disconnected;
    }

    private void SendPoses(float time)
    {
        _out.Reset();
        _out.Kind(MessageKind.Poses);
        _out.Float(time);
        int n = Math.Min(_own.Count, byte.MaxValue);
        _out.Byte((byte)n);
        for (int i = 0; i < n; i++)
        {
            NetworkObjectState o = _own[i];
            _out.Int(o.Id);
            _out.Vector(o.Position);
            _out.Rotation(o.Rotation);
        }

        PosesSent += n;
        Send(DeliveryMethod.Unreliable);
    }

    private void Send(DeliveryMethod method) => _server?.Send(_out.Span, method);

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        // The milestone waits for the server's welcome, which names this client's player number.
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        string reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose => ReasonText(info.AdditionalData) ?? "connection closed",
            DisconnectReason.DisconnectPeerCalled => "left",
            _ when State == RoomClientState.Connecting => RoomProtocol.ServerUnreachable,
            _ => "connection lost",
        };
        _server = null;
        ClearRoom();
        Fail(reason);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer != _server || !Handle(reader.GetRemainingBytesSpan()))
        {
            DroppedMessages++;
        }
    }

    // A client takes no connections.
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    private bool Handle(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (!r.TryByte(out byte kind))
        {
            return false;
        }

        switch ((MessageKind)kind)
        {
            case MessageKind.Welcome:
                if (State != RoomClientState.Connecting || !r.TryInt(out int actor) || actor <= 0 || !r.AtEnd)
                {
                    return false;
                }

                Actor = actor;
                State = RoomClientState.ConnectedToMaster;
                Notify(Milestone.Connected, null);
                return true;
            case MessageKind.LobbyJoined:
                if (State != RoomClientState.JoiningLobby || !r.AtEnd)
                {
                    return false;
                }

                State = RoomClientState.InLobby;
                Notify(Milestone.Lobby, null);
                return true;
            case MessageKind.RoomJoined:
                return RoomJoined(ref r);
            case MessageKind.JoinFailed:
                if (State != RoomClientState.JoiningRoom || !r.TryString(MaxReasonBytes, out string reason) || !r.AtEnd)
                {
                    return false;
                }

                State = RoomClientState.InLobby;
                Refusal = reason;
                Notify(Milestone.JoinFailed, reason);
                return true;
            case MessageKind.PlayerCount:
                if (State != RoomClientState.InRoom || !r.TryByte(out byte count) || count == 0 || count > RoomProtocol.MaxPlayersPerRoom || !r.AtEnd)
                {
                    return false;
                }

                PlayerCount = count;
                return true;
            case MessageKind.Spawn:
                return Spawn(ref r);
            case MessageKind.Despawn:
                return Despawn(ref r);
            case MessageKind.RemotePoses:
                return TakePoses(ref r);
            default:
                return false;
        }
    }

    private bool RoomJoined(ref WireReader r)
    {
        if (State != RoomClientState.JoiningRoom
            || !r.TryString(RoomProtocol.MaxRoomNameBytes, out string name) || !r.TryInt(out int actor) || actor != Actor
            || !r.TryByte(out byte count) || !r.TryByte(out byte max) || max == 0 || max > RoomProtocol.MaxPlayersPerRoom
            || count == 0 || count > max || !r.AtEnd)
        {
            return false;
        }

        RoomName = name;
        PlayerCount = count;
        MaxPlayers = max;
        State = RoomClientState.InRoom;
        Notify(Milestone.Room, null);
        return true;
    }

    private bool Spawn(ref WireReader r)
    {
        if (State != RoomClientState.InRoom
            || !r.TryInt(out int id) || id <= 0 || _byId.ContainsKey(id)
            || !r.TryInt(out int owner) || owner <= 0
            || !r.TryString(RoomProtocol.MaxTemplateNameBytes, out string template) || !RoomProtocol.IsTemplateName(template)
            || !r.TryVector(out Vector3 p) || !RoomProtocol.IsPosition(p)
            || !r.TryRotation(out Quaternion q) || !RoomProtocol.TryRotation(q, out Quaternion rotation)
            || !r.TryByte(out byte group) || !r.TryFloat(out float time) || !float.IsFinite(time) || !r.AtEnd
            || _objects.Count >= MaxObjects)
        {
            return false;
        }

        var o = new NetworkObjectState(id, owner, owner == Actor, template, group, p, rotation);
        _byId.Add(id, o);
        _objects.Add(o);
        if (o.IsMine)
        {
            _own.Add(o);
        }
        else if (time >= 0f)
        {
            o.Poses.Add(new PoseSample(time, p, rotation), _now);
        }

        Spawned?.Invoke(o);
        return true;
    }

    private bool Despawn(ref WireReader r)
    {
        if (State != RoomClientState.InRoom || !r.TryInt(out int id) || !r.AtEnd
            || !_byId.TryGetValue(id, out NetworkObjectState? o) || o.IsMine)
        {
            return false;
        }

        Remove(o);
        return true;
    }

    private bool TakePoses(ref WireReader r)
    {
        if (State != RoomClientState.InRoom || !r.TryByte(out byte count) || count == 0 || count > RoomProtocol.MaxPosesPerServerMessage
            || r.Remaining != count * RoomProtocol.ServerPoseBytes)
        {
            return false;
        }

        WireReader check = r;
        for (int i = 0; i < count; i++)
        {
            check.TryInt(out _);
            check.TryFloat(out float time);
            check.TryVector(out Vector3 p);
            check.TryRotation(out Quaternion q);
            if (!float.IsFinite(time) || !RoomProtocol.IsPosition(p) || !RoomProtocol.TryRotation(q, out _))
            {
                return false;
            }
        }

        for (int i = 0; i < count; i++)
        {
            r.TryInt(out int id);
            r.TryFloat(out float time);
            r.TryVector(out Vector3 p);
            r.TryRotation(out Quaternion q);

            // An object that left a moment ago, or our own: nothing to show.
            if (!_byId.TryGetValue(id, out NetworkObjectState? o) || o.IsMine)
            {
                continue;
            }

            RoomProtocol.TryRotation(q, out Quaternion unit);
            if (o.Poses.Add(new PoseSample(time, p, unit), _now))
            {
                PoseArrived?.Invoke(o, time, _now);
            }
        }

        return true;
    }

    private void Remove(NetworkObjectState o)
    {
        _byId.Remove(o.Id);
        _objects.Remove(o);
        _own.Remove(o);
        Despawned?.Invoke(o);
    }

    private void ClearRoom()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            Remove(_objects[i]);
        }

        RoomName = null;
        PlayerCount = 0;
        MaxPlayers = 0;
    }

    private void Fail(string reason)
    {
        bool wasConnected = State != RoomClientState.Disconnected;
        State = RoomClientState.Disconnected;
        Refusal = reason;
        if (wasConnected || reason == RoomProtocol.ServerUnreachable)
        {
            Notify(Milestone.Disconnected, reason);
        }
    }

    // One switch instead of a delegate per milestone, so reporting allocates nothing.
    private void Notify(Milestone milestone, string? reason)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            IRoomClientListener l = _listeners[i];
            switch (milestone)
            {
                case Milestone.Connected:
                    l.OnConnectedToMaster();
                    break;
                case Milestone.Lobby:
                    l.OnJoinedLobby();
                    break;
                case Milestone.Room:
                    l.OnJoinedRoom();
                    break;
                case Milestone.JoinFailed:
                    l.OnJoinRoomFailed(reason ?? string.Empty);
                    break;
                default:
                    l.OnDisconnected(reason ?? string.Empty);
                    break;
            }
        }
    }

    private enum Milestone
    {
        Connected,
        Lobby,
        Room,
        JoinFailed,
        Disconnected,
    }

    private static string? ReasonText(NetPacketReader? data)
    {
        if (data == null || data.AvailableBytes == 0 || data.AvailableBytes > MaxReasonBytes)
        {
            return null;
        }

        try
        {
            return new UTF8Encoding(false, true).GetString(data.GetRemainingBytesSpan());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static IPAddress? ParseOrNull(string host) =>
        host == "localhost" ? IPAddress.Loopback : IPAddress.TryParse(host, out IPAddress? a) ? a : null;
}

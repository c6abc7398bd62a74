using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Debug = Bumblefest.Engine.Core.Debug;
using LiteNetLib;

namespace Bumblefest.Engine.Network;

/// <summary>
/// The room server: clients connect with a key naming the application and its version, join the default
/// lobby, join or create a room by name, and instantiate networked objects there, which the server numbers,
/// gives an owner and replicates to everyone in the room (later joiners too). Owners send their objects'
/// poses; the server keeps the newest of each and, after every poll, sends each room member one batch of the
/// others' new poses. A leaving client's objects go away on the others.
/// Every message is checked before anything is believed: its size, kind, stage, lengths, names, ids, owner
/// and numbers. A bad one is dropped and counted (<see cref="DroppedMessages"/>); a client sending faster than
/// its allowance is disconnected as flooding. No threads: LiteNetLib runs in manual mode and
/// <see cref="Poll"/> (once a frame, or in the headless server's loop) does all the work.
/// </summary>
public sealed class RoomServer : INetEventListener, IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly NetManager _net;
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ServerObject> _objects = new();
    private readonly List<ServerRoom> _dirtyRooms = new(64);
    private readonly WireWriter _out = new(1400);
    private readonly long _started = Stopwatch.GetTimestamp();
    private long _lastPoll;
    private int _nextActor = 1;
    private int _nextObject = 1;

    public RoomServer(RoomServerOptions? options = null)
    {
        _options = options ?? new RoomServerOptions();
        LiteNetLog.Install();
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = false,

            // LiteNetLib would reassemble a reliable message of up to 65535 fragments (90 MB) before we see
            // it; no client message needs more than one, so a few bound what a client can make us hold.
            MaxFragmentsCount = RoomProtocol.MaxFragments,
        };
    }

    /// <summary>The UDP port the server listens on (after <see cref="Start"/>).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _net.IsRunning;

    /// <summary>When set, joins, leaves and refusals are logged as plain lines.</summary>
    public bool LogEvents { get; set; } = true;

    /// <summary>Messages dropped as malformed, oversized, out of turn or not the sender's to send.</summary>
    public long DroppedMessages { get; private set; }

    /// <summary>Clients disconnected for sending faster than their allowance.</summary>
    public int FloodDisconnects { get; private set; }

    /// <summary>Connections refused at the door (wrong key or version, server full).</summary>
    public int RefusedConnections { get; private set; }

    public int ClientCount => _net.ConnectedPeersCount;

    public int RoomCount => _rooms.Count;

    public int ObjectCount => _objects.Count;

    /// <summary>Seconds since the server was made (the headless server's closing line).</summary>
    public double Uptime => Stopwatch.GetElapsedTime(_started).TotalSeconds;

    /// <summary>Bytes the server has sent in all, UDP payloads with LiteNetLib's headers.</summary>
    public long BytesSent => _net.Statistics.BytesSent;

    /// <summary>Starts listening on an IPv4 address (loopback by default) and port (0 picks a free one); false if the port is taken.</summary>
    public bool Start(int port, IPAddress? address = null)
    {
        _net.EnableStatistics = true;
        bool ok = _net.Start(address ?? IPAddress.Loopback, IPAddress.IPv6Loopback, port, true);
        _lastPoll = Stopwatch.GetTimestamp();
        return ok;
    }

    /// <summary>Receives and handles everything that arrived, runs LiteNetLib's timers and sends the pose batches.</summary>
    public void Poll()
    {
        if (!_net.IsRunning)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        float elapsedMs = (float)Stopwatch.GetElapsedTime(_lastPoll, now).TotalMilliseconds;
        _lastPoll = now;
        _net.PollEvents();
        FlushPoses();
        _net.ManualUpdate(elapsedMs);
    }

    public void Dispose() => _net.Stop();

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        string? refusal = null;
        if (!RoomProtocol.TryReadKey(request.Data.GetRemainingBytesSpan(), out ushort protocol, out string app, out string version))
        {
            // Not a client of this game at all: no answer.
            RefusedConnections++;
            request.RejectForce();
            Log($"refused {request.RemoteEndPoint}: not a room client");
            return;
        }

        if (app != _options.ApplicationId)
        {
            refusal = RoomProtocol.WrongApplication;
        }
        else if (protocol != RoomProtocol.Version || version != _options.ApplicationVersion)
        {
            refusal = RoomProtocol.WrongVersion;
        }
        else if (_net.ConnectedPeersCount >= _options.MaxClients)
        {
            refusal = RoomProtocol.ServerFull;
        }

        if (refusal == null)
        {
            request.Accept();
            return;
        }

        RefusedConnections++;
        request.Reject(System.Text.Encoding.UTF8.GetBytes(refusal));
        Log($"refused {request.RemoteEndPoint}: {refusal} (protocol {protocol}, version '{version}')");
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        var sp = new ServerPeer(peer, _nextActor++, _options.MessageBurst) { LastRefill = Stopwatch.GetTimestamp() };
        peer.Tag = sp;
        _out.Reset();
        _out.Kind(MessageKind.Welcome);
        _out.Int(sp.Actor);
        peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
        Log($"player {sp.Actor} connected from {peer}");
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPeer sp)
        {
            return;
        }

        peer.Tag = null;
        string room = sp.Room?.Name ?? "no room";
        LeaveRoom(sp);
        Log($"player {sp.Actor} left ({room}): {info.Reason}");
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not ServerPeer sp || sp.Kicked)
        {
            return;
        }

        if (!Allow(sp))
        {
            sp.Kicked = true;
            FloodDisconnects++;
            Log($"player {sp.Actor} disconnected: {RoomProtocol.Flooding}");
            _net.DisconnectPeer(peer, System.Text.Encoding.UTF8.GetBytes(RoomProtocol.Flooding));
            return;
        }

        ReadOnlySpan<byte> data = reader.GetRemainingBytesSpan();
        if (data.Length == 0 || data.Length > RoomProtocol.MaxClientMessageBytes || !Handle(sp, data))
        {
            sp.BadMessages++;
            DroppedMessages++;
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Debug.LogWarning($"Room server: network error {socketError} with {endPoint}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>Takes one message from the client's allowance; false once it has run dry (flooding).</summary>
    private bool Allow(ServerPeer sp)
    {
        long now = Stopwatch.GetTimestamp();
        float seconds = (float)Stopwatch.GetElapsedTime(sp.LastRefill, now).TotalSeconds;
        sp.LastRefill = now;
        sp.Tokens = MathF.Min(_options.MessageBurst, sp.Tokens + (seconds * _options.MessagesPerSecond)) - 1f;
        return sp.Tokens >= 0f;
    }

    /// <summary>Acts on one message; false when it was malformed or not allowed (nothing was changed then).</summary>
    private bool Handle(ServerPeer sp, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        r.TryByte(out byte kind);
        return (MessageKind)kind switch
        {
            MessageKind.JoinLobby => r.AtEnd && JoinLobby(sp),
            MessageKind.JoinOrCreateRoom => JoinOrCreate(sp, ref r),
            MessageKind.Instantiate => Instantiate(sp, ref r),
            MessageKind.Poses => TakePoses(sp, ref r),
            _ => false,
        };
    }

    private bool JoinLobby(ServerPeer sp)
    {
        if (sp.Stage != PeerStage.Master)
        {
            return false;
        }

        sp.Stage = PeerStage.Lobby;
        _out.Reset();
        _out.Kind(MessageKind.LobbyJoined);
        sp.Peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool JoinOrCreate(ServerPeer sp, ref WireReader r)
    {
        if (sp.Stage == PeerStage.Room
            || !r.TryString(RoomProtocol.MaxRoomNameBytes, out string name) || !RoomProtocol.IsRoomName(name)
            || !r.TryByte(out byte wanted) || !r.AtEnd)
        {
            return false;
        }

        int maxPlayers = wanted == 0 || wanted > RoomProtocol.MaxPlayersPerRoom ? RoomProtocol.MaxPlayersPerRoom : wanted;
        if (!_rooms.TryGetValue(name, out ServerRoom? room))
        {
            if (_rooms.Count >= _options.MaxRooms)
            {
                Refuse(sp, name, RoomProtocol.ServerFull);
                return true;
            }

            room = new ServerRoom(name, maxPlayers);
            _rooms.Add(name, room);
        }

        if (room.Members.Count >= room.MaxPlayers)
        {
            Refuse(sp, name, RoomProtocol.RoomFull);
            return true;
        }

        room.Members.Add(sp);
        sp.Room = room;
        sp.Stage = PeerStage.Room;
        _out.Reset();
        _out.Kind(MessageKind.RoomJoined);
        _out.String(room.Name);
        _out.Int(sp.Actor);
        _out.Byte((byte)room.Members.Count);
        _out.Byte((byte)room.MaxPlayers);
        sp.Peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);

        // A late joiner gets every object already there, at its newest pose.
        foreach (ServerObject o in room.Objects)
        {
            WriteSpawn(o);
            sp.Peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
        }

        SendPlayerCount(room, except: sp);
        Log($"player {sp.Actor} joined room '{room.Name}' ({room.Members.Count}/{room.MaxPlayers})");
        return true;
    }

    private void Refuse(ServerPeer sp, string room, string reason)
    {
        _out.Reset();
        _out.Kind(MessageKind.JoinFailed);
        _out.String(reason);
        sp.Peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
        Log($"player {sp.Actor} refused room '{room}': {reason}");
    }

    private bool Instantiate(ServerPeer sp, ref WireReader r)
    {
        if (sp.Stage != PeerStage.Room || sp.Room == null
            || !r.TryString(RoomProtocol.MaxTemplateNameBytes, out string template) || !RoomProtocol.IsTemplateName(template)
            || !r.TryVector(out Vector3 position) || !RoomProtocol.IsPosition(position)
            || !r.TryRotation(out Quaternion q) || !RoomProtocol.TryRotation(q, out Quaternion rotation)
            || !r.TryByte(out byte group) || !r.AtEnd
            || sp.Objects.Count >= _options.MaxObjectsPerClient)
        {
            return false;
        }

        var o = new ServerObject(_nextObject++, sp, template, group, position, rotation);
        _objects.Add(o.Id, o);
        sp.Objects.Add(o);
        sp.Room.Objects.Add(o);
        WriteSpawn(o);
        foreach (ServerPeer member in sp.Room.Members)
        {
            member.Peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
        }

        return true;
    }

    /// <summary>
    /// A batch of the sender's own objects' poses: checked whole (every id the sender's, in its room, every number
    /// finite and in bounds, the exact length) before any is taken; poses older than the last taken are skipped.
    /// </summary>
    private bool TakePoses(ServerPeer sp, ref WireReader r)
    {
        if (sp.Stage != PeerStage.Room || sp.Room == null
            || !r.TryFloat(out float time) || !float.IsFinite(time) || time < 0f
            || !r.TryByte(out byte count) || count == 0 || count > _options.MaxObjectsPerClient
            || r.Remaining != count * RoomProtocol.ClientPoseBytes)
        {
            return false;
        }

        WireReader check = r;
        for (int i = 0; i < count; i++)
        {
            check.TryInt(out int id);
            check.TryVector(out Vector3 p);
            check.TryRotation(out Quaternion q);
            if (!_objects.TryGetValue(id, out ServerObject? o) || o.Owner != sp
                || !RoomProtocol.IsPosition(p) || !RoomProtocol.TryRotation(q, out _))
            {
                return false;
            }
        }

        for (int i = 0; i < count; i++)
        {
            r.TryInt(out int id);
            r.TryVector(out Vector3 p);
            r.TryRotation(out Quaternion q);
            ServerObject o = _objects[id];
            if (time <= o.Time)
            {
                continue;
            }

            RoomProtocol.TryRotation(q, out Quaternion unit);
            o.Position = p;
            o.Rotation = unit;
            o.Time = time;
            o.Dirty = true;
            if (!sp.Room.Dirty)
            {
                sp.Room.Dirty = true;
                _dirtyRooms.Add(sp.Room);
            }
        }

        return true;
    }

    /// <summary>Sends every member of each room with new poses the others' new poses, in datagram-sized batches.</summary>
    private void FlushPoses()
    {
        for (int i = 0; i < _dirtyRooms.Count; i++)
        {
            ServerRoom room = _dirtyRooms[i];
            room.Dirty = false;
            foreach (ServerPeer member in room.Members)
            {
                SendPosesTo(member, room);
            }

            foreach (ServerObject o in room.Objects)
            {
                o.Dirty = false;
            }
        }

        _dirtyRooms.Clear();
    }

    private void SendPosesTo(ServerPeer member, ServerRoom room)
    {
        int count = 0;
        foreach (ServerObject o in room.Objects)
        {
            if (!o.Dirty || o.Owner == member)
            {
                continue;
            }

            if (count == 0)
            {
                _out.Reset();
                _out.Kind(MessageKind.RemotePoses);
                _out.Byte(0);
            }

            _out.Int(o.Id);
            _out.Float(o.Time);
            _out.Vector(o.Position);
            _out.Rotation(o.Rotation);
            if (++count == RoomProtocol.MaxPosesPerServerMessage)
            {
                _out.PatchByte(1, (byte)count);
                member.Peer.Send(_out.Span, DeliveryMethod.Unreliable);
                count = 0;
            }
        }

        if (count > 0)
        {
            _out.PatchByte(1, (byte)count);
            member.Peer.Send(_out.Span, DeliveryMethod.Unreliable);
        }
    }

    private void LeaveRoom(ServerPeer sp)
    {
        ServerRoom? room = sp.Room;
        foreach (ServerObject o in sp.Objects)
        {
            _objects.Remove(o.Id);
            room?.Objects.Remove(o);
            if (room == null)
            {
                continue;
            }

            _out.Reset();
            _out.Kind(MessageKind.Despawn);
            _out.Int(o.Id);
            foreach (ServerPeer member in room.Members)
            {
                if (member != sp)
                {
                    member.Peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
                }
            }
        }

        sp.Objects.Clear();
        if (room == null)
        {
            return;
        }

        room.Members.Remove(sp);
        sp.Room = null;
        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            _dirtyRooms.Remove(room);
        }
        else
        {
            SendPlayerCount(room, except: null);
        }
    }

    private void SendPlayerCount(ServerRoom room, ServerPeer? except)
    {
        _out.Reset();
        _out.Kind(MessageKind.PlayerCount);
        _out.Byte((byte)room.Members.Count);
        foreach (ServerPeer member in room.Members)
        {
            if (member != except)
            {
                member.Peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
            }
        }
    }

    private void WriteSpawn(ServerObject o)
    {
        _out.Reset();
        _out.Kind(MessageKind.Spawn);
        _out.Int(o.Id);
        _out.Int(o.Owner.Actor);
        _out.String(o.Template);
        _out.Vector(o.Position);
        _out.Rotation(o.Rotation);
        _out.Byte(o.Group);
        _out.Float(float.IsFinite(o.Time) ? o.Time : -1f);
    }

    private void Log(string line)
    {
        if (LogEvents)
        {
            Debug.Log($"Room server: {line}");
        }
    }
}

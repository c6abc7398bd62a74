/*
 * Connects to a room server with LiteNetLib directly, bypassing RoomClient and whatever it would
 * refuse to send. The constructor only starts the connection; Poll has to be called repeatedly for
 * it to complete and for the events to fill Received and the disconnect fields.
 */
using System.Net;
using Bumblefest.Engine.Network;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>A bare LiteNetLib connection to the room server that sends whatever bytes a test makes, good or bad.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;

    public RawPeer(int port, string app = LoopbackRoom.App, string version = LoopbackRoom.Version)
    {
        _net = new NetManager(_listener) { AutoRecycle = true, IPv6Enabled = false };
        // AutoRecycle takes the reader back after the handler, so the bytes are copied out.
        _listener.NetworkReceiveEvent += (_, r, _, _) => Received.Add(r.GetRemainingBytesSpan().ToArray());
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            Disconnected = true;
            DisconnectData = info.AdditionalData?.AvailableBytes > 0 ? System.Text.Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan()) : null;
        };
        Assert.True(_net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, true));
        var key = new NetDataWriter();
        key.Put(RoomProtocol.ConnectionKey(app, version));
        Peer = _net.Connect("127.0.0.1", port, key)!;
    }

    public NetPeer Peer { get; }

    public bool Connected => Peer.ConnectionState == ConnectionState.Connected;

    public bool Disconnected { get; private set; }

    public string? DisconnectData { get; private set; }

    /// <summary>Every message received, whole.</summary>
    public List<byte[]> Received { get; } = new();

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        // Before the connection is up the data is dropped silently, so wait for Connected first.
        if (Connected)
        {
            Peer.Send(data, method);
        }
    }

    public void Poll()
    {
        _net.PollEvents();
        // The manager was started in manual mode, so its protocol work runs only here; each call
        // counts as 1 ms, whatever time really passed.
        _net.ManualUpdate(1f);
    }

    public void Dispose() => _net.Stop();
}

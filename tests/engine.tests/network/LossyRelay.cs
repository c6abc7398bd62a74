using System.Net;
using System.Net.Sockets;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>
/// A bad link on loopback between clients and a server: each datagram, either way, is lost with a chance
/// or delivered a fixed delay later. LiteNetLib's own loss and latency simulation is compiled out of its
/// release package, so the tests put this in the path instead. Polled by the test's loop; no threads.
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly Dictionary<EndPoint, Socket> _backs = new();
    private readonly List<(double Due, byte[] Data, Socket Via, EndPoint To)> _queue = new();
    private readonly byte[] _buffer = new byte[65536];
    private readonly float _loss;
    private readonly double _delay;
    private readonly Func<double> _now;
    private readonly System.Random _dice = new(15);

    public LossyRelay(int serverPort, float loss, double delaySeconds, Func<double> now)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _loss = loss;
        _delay = delaySeconds;
        _now = now;
        _front = Bound();
    }

    /// <summary>Where clients connect instead of the server.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public int Dropped { get; private set; }

    public int Passed { get; private set; }

    public void Pump()
    {
        double now = _now();
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_front.Available > 0)
        {
            int n = _front.ReceiveFrom(_buffer, ref from);
            if (!_backs.TryGetValue(from, out Socket? back))
            {
                back = Bound();
                _backs.Add(from, back);
            }

            Schedule(now, n, back, _server);
        }

        foreach ((EndPoint client, Socket back) in _backs)
        {
            while (back.Available > 0)
            {
                EndPoint src = new IPEndPoint(IPAddress.Any, 0);
                int n = back.ReceiveFrom(_buffer, ref src);
                Schedule(now, n, _front, client);
            }
        }

        for (int i = _queue.Count - 1; i >= 0; i--)
        {
            if (_queue[i].Due <= now)
            {
                _queue[i].Via.SendTo(_queue[i].Data, _queue[i].To);
                _queue.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        _front.Dispose();
        foreach (Socket s in _backs.Values)
        {
            s.Dispose();
        }
    }

    private void Schedule(double now, int length, Socket via, EndPoint to)
    {
        if (_dice.NextDouble() < _loss)
        {
            Dropped++;
            return;
        }

        Passed++;
        _queue.Add((now + _delay, _buffer.AsSpan(0, length).ToArray(), via, to));
    }

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }
}

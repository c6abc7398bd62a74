using System.Diagnostics;
using System.Numerics;
using Bumblefest.Engine.Network;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>
/// A room server on a free loopback port and clients of it, all polled by <see cref="PumpUntil"/> on one
/// thread with a shared clock. Disposing stops every socket it made.
/// </summary>
internal sealed class LoopbackRoom : IDisposable
{
    public const string App = "bumblefest-test";
    public const string Version = "3";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<RoomClient> _clients = new();
    private readonly List<Action> _pumped = new();

    public LoopbackRoom(RoomServerOptions? options = null)
    {
        Server = new RoomServer((options ?? new RoomServerOptions()) with { ApplicationId = App, ApplicationVersion = Version }) { LogEvents = false };
        Assert.True(Server.Start(0), "the server could not listen on loopback");
    }

    public RoomServer Server { get; }

    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Polls something else with every round (raw peers, a relay).</summary>
    public void AlsoPump(Action pump) => _pumped.Add(pump);

    public RoomClient Connect(string app = App, string version = Version, int? port = null)
    {
        var c = new RoomClient();
        _clients.Add(c);
        Assert.True(c.Connect("127.0.0.1", port ?? Server.Port, app, version));
        return c;
    }

    /// <summary>A client connected, in the lobby and in the room (asserted), with no object yet.</summary>
    public RoomClient Join(string room = "Room", int maxPlayers = 4)
    {
        RoomClient c = Connect();
        PumpUntil(() => c.State == RoomClientState.ConnectedToMaster, "connected");
        Assert.True(c.JoinLobby());
        PumpUntil(() => c.State == RoomClientState.InLobby, "in the lobby");
        Assert.True(c.JoinOrCreateRoom(room, maxPlayers));
        PumpUntil(() => c.State != RoomClientState.JoiningRoom, "answered the join");
        return c;
    }

    /// <summary>A joined client with one object of its own at a point.</summary>
    public (RoomClient Client, NetworkObjectState Own) JoinWithObject(Vector3 at, string room = "Room", int maxPlayers = 4)
    {
        RoomClient c = Join(room, maxPlayers);
        Assert.Equal(RoomClientState.InRoom, c.State);
        Assert.True(c.Instantiate("online/Probe", at, Quaternion.Identity, 0));
        PumpUntil(() => Own(c) != null, "its object was numbered");
        return (c, Own(c)!);
    }

    public static NetworkObjectState? Own(RoomClient c)
    {
        foreach (NetworkObjectState o in c.Objects)
        {
            if (o.IsMine)
            {
                return o;
            }
        }

        return null;
    }

    public void Pump()
    {
        Server.Poll();
        double now = Now;
        foreach (RoomClient c in _clients)
        {
            c.Update(now);
        }

        foreach (Action a in _pumped)
        {
            a();
        }
    }

    /// <summary>Polls everything until the condition holds; fails naming it after the time limit (real seconds).</summary>
    public void PumpUntil(Func<bool> condition, string what, double seconds = 5)
    {
        double end = Now + seconds;
        while (!condition())
        {
            Assert.True(Now < end, $"'{what}' did not happen within {seconds} s");
            Pump();
            Thread.Yield();
        }
    }

    /// <summary>Polls everything for a while of real time.</summary>
    public void PumpFor(double seconds, Action? each = null)
    {
        double end = Now + seconds;
        while (Now < end)
        {
            Pump();
            each?.Invoke();
            Thread.Yield();
        }
    }

    public void Leave(RoomClient c)
    {
        c.Dispose();
        _clients.Remove(c);
    }

    public void Dispose()
    {
        foreach (RoomClient c in _clients)
        {
            c.Dispose();
        }

        Server.Dispose();
    }
}

/*
 * Exercises the way into and out of a room through LoopbackRoom, which holds the server and the
 * clients it connects. Server and clients progress only while that helper pumps them, so each test
 * starts an action, pumps until its effect shows and then asserts on both ends. A refusal arrives
 * the same way, as a client state with a reason.
 */
using System.Numerics;
using Bumblefest.Engine.Network;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>Joining rooms over real loopback sockets: four meet, a fifth is turned away, strangers are refused at the door.</summary>
public sealed class RoomJoinTests : IDisposable
{
    private readonly LoopbackRoom _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void Four_clients_join_Room_and_each_sees_four_objects_with_exactly_one_its_own()
    {
        var clients = new List<RoomClient>();
        for (int i = 0; i < 4; i++)
        {
            // Each joins after the earlier ones spawned: a late joiner gets their objects replayed.
            clients.Add(_net.JoinWithObject(new Vector3(i, 0f, 0f)).Client);
        }

        _net.PumpUntil(() => clients.TrueForAll(c => c.Objects.Count == 4), "every client sees four objects");
        var ids = new HashSet<int>();
        foreach (RoomClient c in clients)
        {
            Assert.Equal("Room", c.RoomName);
            Assert.Equal(4, c.PlayerCount);
            Assert.Single(c.Objects, o => o.IsMine);
            // IsMine has to agree with the owner's number for the other players' objects too, not
            // just for the client's own.
            Assert.All(c.Objects, o => Assert.Equal(o.IsMine, o.Owner == c.Actor));
            ids.Add(LoopbackRoom.Own(c)!.Id);
        }

        // A set drops duplicates, so four entries mean that no two clients own the same object id.
        Assert.Equal(4, ids.Count);
        Assert.Equal(4, _net.Server.ObjectCount);
    }

    [Fact]
    public void A_fifth_client_is_refused_as_full_stays_in_the_lobby_and_spawns_nothing()
    {
        for (int i = 0; i < 4; i++)
        {
            _net.JoinWithObject(Vector3.Zero);
        }

        // Join returns once the state is no longer JoiningRoom, accepted or not, which is why it
        // also serves for a refusal.
        RoomClient fifth = _net.Join();
        Assert.Equal(RoomClientState.InLobby, fifth.State);
        Assert.Equal(RoomProtocol.RoomFull, fifth.Refusal);
        Assert.False(fifth.Instantiate("online/Probe", Vector3.Zero, Quaternion.Identity, 0));
        // An object that should not appear can't be waited for, so 0.2 s of traffic gives it the
        // chance to show up.
        _net.PumpFor(0.2);
        Assert.Empty(fifth.Objects);
        Assert.Equal(4, _net.Server.ObjectCount);
    }

    [Theory]
    [InlineData(LoopbackRoom.App, "2", RoomProtocol.WrongVersion)]
    [InlineData("another-game", LoopbackRoom.Version, RoomProtocol.WrongApplication)]
    public void A_client_of_another_version_or_application_is_refused_with_the_reason(string app, string version, string reason)
    {
        RoomClient c = _net.Connect(app, version);
        _net.PumpUntil(() => c.State == RoomClientState.Disconnected, "refused");
        Assert.Equal(reason, c.Refusal);
        // The refused connection must count as refused and not as a client.
        Assert.Equal(0, _net.Server.ClientCount);
        Assert.Equal(1, _net.Server.RefusedConnections);
    }

    [Fact]
    public void A_port_with_no_server_reads_as_server_unreachable()
    {
        int port;
        // Starting a server on port 0 and disposing it yields a port number that nothing is
        // expected to answer on.
        using (var gone = new RoomServer())
        {
            Assert.True(gone.Start(0));
            port = gone.Port;
        }

        // This client is made outside the helper to set its number of attempts, so the test must
        // update it in the wait condition, which runs once per round, and dispose it itself.
        var c = new RoomClient { ConnectAttempts = 2 };
        try
        {
            Assert.True(c.Connect("127.0.0.1", port, LoopbackRoom.App, LoopbackRoom.Version));
            _net.PumpUntil(
                () =>
                {
                    c.Update(_net.Now);
                    return c.State == RoomClientState.Disconnected;
                },
                "gave up",
                seconds: 10);
            Assert.Equal(RoomProtocol.ServerUnreachable, c.Refusal);
        }
        finally
        {
            c.Dispose();
        }
    }

    [Fact]
    public void A_client_that_leaves_takes_its_object_away_on_the_others_and_frees_its_place()
    {
        (RoomClient a, _) = _net.JoinWithObject(Vector3.Zero);
        (RoomClient b, NetworkObjectState bOwn) = _net.JoinWithObject(Vector3.One);
        _net.PumpUntil(() => a.Objects.Count == 2, "a sees b's object");
        var gone = new List<int>();
        // Hooked up only after both objects are seen, so the list holds just the removals caused
        // by b leaving.
        a.Despawned = o => gone.Add(o.Id);

        _net.Leave(b);
        _net.PumpUntil(() => a.Objects.Count == 1, "b's object went away on a");
        Assert.Equal(new[] { bOwn.Id }, gone);
        Assert.Equal(1, a.PlayerCount);
        Assert.Equal(1, _net.Server.ObjectCount);
    }

    [Fact]
    public void The_last_client_out_closes_the_room()
    {
        RoomClient a = _net.Join();
        Assert.Equal(1, _net.Server.RoomCount);
        // Leave disposes the client at once, but the server learns of it only while being pumped,
        // hence the wait.
        _net.Leave(a);
        _net.PumpUntil(() => _net.Server.RoomCount == 0, "the room closed");
    }
}

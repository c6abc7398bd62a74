/*
 * Follows poses from their owner through the server to another client's PoseBuffer. One test moves
 * an object along a known curve and compares what the watcher would show with where the owner was
 * at that moment, on a clean link or through LossyRelay. The other sends hand-built poses from a
 * RawPeer and checks that the server drops them. Everything shares the clock and the pump loop of
 * LoopbackRoom.
 */
using System.Numerics;
using Bumblefest.Engine.Network;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>Owners' poses reach the others in the room, on a clean link and on a lossy, slow one; nobody else's reach.</summary>
public sealed class RoomPoseTests : IDisposable
{
    private readonly LoopbackRoom _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// A closed formula, so the true position at any past moment can be worked out again. The speed
    /// is √(9cos²t + 4), between 2 and about 3.6 m/s.
    /// </summary>
    private static Vector3 Walk(double t) => new((float)(3.0 * Math.Sin(t)), 0f, (float)(2.0 * t));

    [Theory]
    [InlineData(0f, 0.0)]
    [InlineData(0.1f, 0.1)]
    public void A_walking_owner_is_shown_on_the_other_client_close_behind_it(float loss, double delay)
    {
        (RoomClient owner, NetworkObjectState own) = _net.JoinWithObject(Vector3.Zero);
        RoomClient watcher;
        // Made in the clean case too, but not pumped there, so both its counters stay 0 and the
        // final comparison expects false.
        using var relay = new LossyRelay(_net.Server.Port, loss, delay, () => _net.Now);
        if (loss > 0f)
        {
            // The watcher sits behind the bad link (both ways); the owner's own link is clean.
            _net.AlsoPump(relay.Pump);
            // Join always connects to the server's own port, so its steps are repeated here
            // against the relay's port, with longer limits to leave room for resends.
            watcher = _net.Connect(port: relay.Port);
            _net.PumpUntil(() => watcher.State == RoomClientState.ConnectedToMaster, "connected through the relay");
            watcher.JoinLobby();
            _net.PumpUntil(() => watcher.State == RoomClientState.InLobby, "in the lobby", seconds: 10);
            watcher.JoinOrCreateRoom("Room", 4);
            _net.PumpUntil(() => watcher.State == RoomClientState.InRoom, "in the room", seconds: 10);
        }
        else
        {
            watcher = _net.Join();
        }

        _net.PumpUntil(() => watcher.Objects.Count == 1, "the watcher sees the owner's object", seconds: 10);
        NetworkObjectState copy = watcher.Objects[0];
        Assert.False(copy.IsMine);
        Assert.Equal(own.Id, copy.Id);

        double start = _net.Now;
        var errors = new List<float>();
        _net.PumpFor(3.0, () =>
        {
            double t = _net.Now - start;
            own.Position = Walk(t);
            // The first second is left out, so that the buffer holds poses from before the moment
            // shown.
            if (t > 1.0 && copy.Poses.Sample(_net.Now, RoomNetworkSystem.InterpolationDelay, out Vector3 shown, out _))
            {
                // Where the owner was, the link's delay plus the interpolation delay ago.
                float err = Vector3.Distance(shown, Walk(t - delay - RoomNetworkSystem.InterpolationDelay));
                errors.Add(err);
            }
        });

        errors.Sort();
        float median = errors[errors.Count / 2];
        // With 1000 sorted errors this is entry 950, so about one in twenty may be larger.
        float p95 = errors[(int)(errors.Count * 0.95)];

        // The walk moves about 3.6 m/s: a pose interval behind is 0.18 m.
        Assert.True(median < 0.25f, $"median error {median:0.000} m");
        Assert.True(p95 < 0.6f, $"95th percentile error {p95:0.000} m");
        // Datagrams lost in the relay don't count here; this is about messages the server received
        // and rejected.
        Assert.Equal(0, _net.Server.DroppedMessages);

        // The link really was bad: about a tenth of its datagrams went missing.
        Assert.Equal(loss > 0f, relay.Dropped > relay.Passed / 20);
    }

    /// <summary>
    /// The raw peer joins the room properly and owns an object, so its poses are judged by their
    /// content and not for coming from a stranger.
    /// </summary>
    [Fact]
    public void A_client_cannot_move_another_clients_object_nor_send_broken_poses_of_its_own()
    {
        (_, NetworkObjectState own) = _net.JoinWithObject(new Vector3(1f, 2f, 3f));
        RoomClient watcher = _net.Join();
        _net.PumpUntil(() => watcher.Objects.Count == 1, "the watcher sees the object");

        using var intruder = new RawPeer(_net.Server.Port);
        _net.AlsoPump(intruder.Poll);
        _net.PumpUntil(() => intruder.Connected, "the intruder connected");
        intruder.Send(Messages.JoinLobby());
        intruder.Send(Messages.JoinOrCreate("Room", 4));
        intruder.Send(Messages.Instantiate("online/Probe", Vector3.Zero, Quaternion.Identity));
        _net.PumpUntil(() => _net.Server.ObjectCount == 2, "the intruder has an object");
        // Relies on the server numbering objects one after another, with this one made directly
        // after the owner's.
        int intruderId = own.Id + 1;

        // One fault each: another client's object, an unknown id, a NaN position, one far out of
        // range, an infinite rotation, an all-zero rotation and a NaN time. The time 1e6 would
        // make a pose the newest in a PoseBuffer if it got through.
        byte[][] bad =
        {
            Messages.Pose(1e6f, own.Id, new Vector3(50f, 50f, 50f), Quaternion.Identity),
            Messages.Pose(1e6f, 9999, Vector3.Zero, Quaternion.Identity),
            Messages.Pose(1e6f, intruderId, new Vector3(float.NaN, 0f, 0f), Quaternion.Identity),
            Messages.Pose(1e6f, intruderId, new Vector3(1e9f, 0f, 0f), Quaternion.Identity),
            Messages.Pose(1e6f, intruderId, Vector3.Zero, new Quaternion(float.PositiveInfinity, 0f, 0f, 1f)),
            Messages.Pose(1e6f, intruderId, Vector3.Zero, default),
            Messages.Pose(float.NaN, intruderId, Vector3.Zero, Quaternion.Identity),
        };
        foreach (byte[] m in bad)
        {
            intruder.Send(m);
        }

        _net.PumpUntil(() => _net.Server.DroppedMessages == bad.Length, "every bad pose was dropped");
        // Gives a pose that was wrongly passed on time to reach the watcher before its copy is
        // examined.
        _net.PumpFor(0.2);
        NetworkObjectState copy = watcher.Objects.First(o => o.Id == own.Id);
        // The owner never moved, so any pose held must be its spawn point (1, 2, 3); the forged
        // one would show 50 on each axis.
        Assert.True(copy.Poses.Count == 0 || copy.Poses.Newest.Position == own.Position);
    }
}

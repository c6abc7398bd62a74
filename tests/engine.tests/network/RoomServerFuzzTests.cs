/*
 * Runs a real room server over loopback and checks that hostile peers can neither stop it nor
 * disturb honest clients. In the fuzz test an owner moves an object, a watcher compares each pose
 * it receives with the set of poses really sent, and six raw peers send spoiled messages built by
 * FuzzMessages. Everything advances on the test's own thread through the LoopbackRoom's pump
 * calls, so nothing arrives between pumps. The flood test keeps the default message allowance,
 * which the fuzz test raises out of reach.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Bumblefest.Engine.Network;
using LiteNetLib;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>The server under a storm of bad messages, and against a client that floods it.</summary>
public sealed class RoomServerFuzzTests
{
    /// <summary>
    /// Checked only between rounds of 6 x 40 = 240 packets, so the storm ends after 417 rounds with
    /// 100,080 sent.
    /// </summary>
    private const int FuzzPackets = 100_000;
    private const int Fuzzers = 6;

    // Spread over this long, so the clean owner sends some forty poses through the storm.
    private const double FuzzSeconds = 2.0;

    [Fact]
    public void The_server_outlives_100000_fuzzed_packets_and_a_clean_client_keeps_receiving_correct_poses()
    {
        // The allowance is lifted so the fuzzers are read, not cut off (flooding has its own test).
        using var net = new LoopbackRoom(new RoomServerOptions { MessagesPerSecond = 1e7f, MessageBurst = 1e7f });
        (RoomClient owner, NetworkObjectState own) = net.JoinWithObject(new Vector3(0f, 1f, 2f), maxPlayers: 8);
        RoomClient watcher = net.Join(maxPlayers: 8);
        net.PumpUntil(() => watcher.Objects.Count == 1, "the watcher sees the owner's object");

        // Every pose the watcher takes of the owner's object must be one the owner set: (step / 100, 1, 2).
        var set = new HashSet<Vector3> { own.Position };
        int good = 0;
        var wrong = new List<string>();
        // Runs for every object in the room, hence the id test: the fuzzers' own objects may hold
        // any pose and must not count as wrong.
        watcher.PoseArrived = (o, _, _) =>
        {
            Vector3 p = o.Poses.Newest.Position;
            if (o.Id != own.Id)
            {
                return;
            }

            if (!set.Contains(p))
            {
                wrong.Add(p.ToString());
            }
            else
            {
                good++;
            }
        };

        var fuzzers = new List<RawPeer>();
        using var garbage = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var server = new IPEndPoint(IPAddress.Loopback, net.Server.Port);
        try
        {
            for (int i = 0; i < Fuzzers; i++)
            {
                var f = new RawPeer(net.Server.Port);
                fuzzers.Add(f);
                // The peer has to be polled along with the room, or the wait for Connected below
                // would never see it change.
                net.AlsoPump(f.Poll);
            }

            net.PumpUntil(() => fuzzers.TrueForAll(f => f.Connected), "the fuzzers connected");
            foreach (RawPeer f in fuzzers)
            {
                f.Send(Messages.JoinLobby());
                f.Send(Messages.JoinOrCreate("Room", 8));
                f.Send(Messages.Instantiate("online/Probe", Vector3.Zero, Quaternion.Identity));
            }

            // Waits until all six objects exist, so that the fuzzers are in the room and their
            // later messages get past the joining stage.
            net.PumpUntil(() => net.Server.ObjectCount == 1 + Fuzzers, "every fuzzer has an object");
            // Taken after the joins and spawns, so the growth measured at the end is that of the
            // storm and not of the set-up.
            long memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
            // The fixed seed gives the same sequence of messages on each run, because the pacing
            // below delays whole rounds but never changes how many draws a round makes.
            var dice = new System.Random(15);
            // The id range runs from own.Id + 1 to own.Id + 7, one past what six consecutive ids
            // would fill, so some poses can name an object that was not there at the start.
            var make = new FuzzMessages(dice, own.Id, firstFuzzerObject: own.Id + 1, objects: 1 + Fuzzers);
            int sent = 0;
            int step = 0;
            double nextPose = 0;
            double start = net.Now;
            while (sent < FuzzPackets)
            {
                // Keeps to 50,000 packets a second: half a second in, 25,000 are due, and with
                // more than that sent the round sends nothing but still pumps and moves the owner.
                bool ahead = sent > (net.Now - start) / FuzzSeconds * FuzzPackets;
                foreach (RawPeer f in fuzzers)
                {
                    for (int k = 0; k < 40 && !ahead; k++, sent++)
                    {
                        if (dice.Next(10) == 0)
                        {
                            // One packet in ten comes from a socket that never connected, so it
                            // reaches the server's port as a bare datagram outside any LiteNetLib
                            // connection.
                            garbage.SendTo(make.RandomBytes(), server);
                            continue;
                        }

                        (byte[] m, DeliveryMethod how) = make.Next();
                        f.Send(m, how);
                    }
                }

                if (net.Now >= nextPose)
                {
                    nextPose = net.Now + (1.0 / RoomProtocol.PoseRate);
                    own.Position = new Vector3(++step / 100f, 1f, 2f);
                    // Must come before the next Pump, or the watcher could receive a pose not yet
                    // in the set and report it as wrong.
                    set.Add(own.Position);
                }

                net.Pump();
            }

            // Counted apart, so that poses arriving in the quiet afterwards can't make up for a
            // stall during the storm.
            int goodDuringFuzz = good;
            // Then the owner stops where it is: the watcher ends on that very pose.
            own.Position = new Vector3(++step / 100f, 1f, 2f);
            set.Add(own.Position);
            net.PumpFor(0.5);

            Assert.True(net.Server.IsRunning);
            Assert.Empty(wrong);
            int expected = (int)(FuzzSeconds * RoomProtocol.PoseRate);
            // A quarter of the poses may be missing: with about forty expected, thirty are enough.
            Assert.True(goodDuringFuzz >= expected * 3 / 4, $"{goodDuringFuzz} correct poses of about {expected} arrived during the fuzz");
            Assert.True(good > goodDuringFuzz + 3, "poses stopped after the fuzz");
            Assert.Equal(own.Position, watcher.Objects.First(o => o.Id == own.Id).Poses.Newest.Position);
            // More than 25,000 refusals show that the fuzz was really read and judged, not lost on
            // the way.
            Assert.True(net.Server.DroppedMessages > FuzzPackets / 4, $"only {net.Server.DroppedMessages} dropped");
            // Repeated Instantiate messages may add objects, but only up to the default limit for
            // each fuzzer. The lower bound is the owner's object.
            Assert.InRange(net.Server.ObjectCount, 1, 1 + (Fuzzers * new RoomServerOptions().MaxObjectsPerClient));
            // The fuzz also asks for rooms named Room0 to Room99, and none of them may open while
            // the senders sit in the first one.
            Assert.Equal(1, net.Server.RoomCount);
            // The owner, the watcher and all six fuzzers are still connected, so bad messages
            // alone cost no one the connection.
            Assert.Equal(2 + Fuzzers, net.Server.ClientCount);

            long grown = GC.GetTotalMemory(forceFullCollection: true) - memoryBefore;
            // 16 << 20 is 16 MiB, and the shift by 10 turns bytes into KiB for the message.
            Assert.True(grown < 16 << 20, $"the heap grew by {grown >> 10} KiB");
        }
        finally
        {
            foreach (RawPeer f in fuzzers)
            {
                f.Dispose();
            }
        }
    }

    [Fact]
    public void A_client_that_floods_is_disconnected_and_the_others_stay()
    {
        using var net = new LoopbackRoom();
        RoomClient calm = net.Join();
        using var flooder = new RawPeer(net.Server.Port);
        net.AlsoPump(flooder.Poll);
        net.PumpUntil(() => flooder.Connected, "the flooder connected");
        // All thousand are queued before the next pump, so they reach the server as one burst.
        for (int i = 0; i < 1000; i++)
        {
            flooder.Send(Messages.JoinLobby(), DeliveryMethod.Unreliable);
        }

        net.PumpUntil(() => flooder.Disconnected, "the flooder was cut off");
        Assert.Equal(RoomProtocol.Flooding, flooder.DisconnectData);
        Assert.Equal(1, net.Server.FloodDisconnects);
        // Time for a disconnect sent to the calm client by mistake to arrive before its state is
        // checked.
        net.PumpFor(0.2);
        Assert.Equal(RoomClientState.InRoom, calm.State);
        Assert.Equal(1, net.Server.ClientCount);
    }

    /// <summary>The fuzz: random bytes, truncated and oversized messages, wrong ids and stages, NaN poses, others' ids.</summary>
    private sealed class FuzzMessages
    {
        private readonly System.Random _dice;
        /// <summary>
        /// Id of the clean owner's object. Forged poses for it use (5, 999, 5), which the owner
        /// never sets, so a single one passed on would land in the watcher's list of wrong poses.
        /// </summary>
        private readonly int _victim;
        private readonly int _firstFuzzerObject;
        private readonly int _objects;

        public FuzzMessages(System.Random dice, int victim, int firstFuzzerObject, int objects)
        {
            _dice = dice;
            _victim = victim;
            _firstFuzzerObject = firstFuzzerObject;
            _objects = objects;
        }

        /// <summary>
        /// From 0 to 199 bytes, so an empty packet is among the cases.
        /// </summary>
        public byte[] RandomBytes()
        {
            var b = new byte[_dice.Next(0, 200)];
            _dice.NextBytes(b);
            return b;
        }

        /// <summary>
        /// Builds a well-formed message first and then spoils it in one of several ways, so that
        /// many packets get past the first checks and fail deeper in the reading.
        /// </summary>
        public (byte[] Message, DeliveryMethod How) Next()
        {
            // The third value is finite but huge, which a test for NaN and infinity alone would
            // not catch.
            float nan = _dice.Next(3) switch { 0 => float.NaN, 1 => float.PositiveInfinity, _ => -1e30f };
            int anyObject = _firstFuzzerObject + _dice.Next(_objects);
            byte[] valid = _dice.Next(5) switch
            {
                0 => Messages.JoinOrCreate("Room" + _dice.Next(100), (byte)_dice.Next(256)),
                1 => Messages.Instantiate(_dice.Next(2) == 0 ? "../../etc/passwd" : "online/Probe", new Vector3(_dice.Next(-5, 5), 0f, 0f), Quaternion.Identity),
                2 => Messages.Pose(_dice.Next(1_000_000), anyObject, new Vector3(nan, 1f, 2f), Quaternion.Identity),
                3 => Messages.Pose(_dice.Next(1_000_000), _dice.Next(2) == 0 ? _victim : _dice.Next(), new Vector3(5f, 999f, 5f), Quaternion.Identity),
                _ => Messages.JoinLobby(),
            };

            switch (_dice.Next(6))
            {
                case 0:
                    return (RandomBytes(), DeliveryMethod.Unreliable);
                case 1:
                    // Cuts at least one byte off and may leave none.
                    return (valid.AsSpan(0, _dice.Next(valid.Length)).ToArray(), DeliveryMethod.Unreliable);
                case 2:
                    if (_dice.Next(20) == 0)
                    {
                        // Starts one byte above the limit for client messages. It goes out
                        // reliably because LiteNetLib splits only reliable messages into fragments
                        // and throws on an unreliable one that is too large.
                        var big = new byte[_dice.Next(RoomProtocol.MaxClientMessageBytes + 1, 12000)];
                        valid.CopyTo(big, 0);
                        return (big, DeliveryMethod.ReliableUnordered);
                    }

                    return (valid.Concat(new byte[_dice.Next(1, 8)]).ToArray(), DeliveryMethod.Unreliable);
                case 3:
                    // Flips a single bit, which may leave a message that still reads well but says
                    // something else.
                    valid[_dice.Next(valid.Length)] ^= (byte)(1 << _dice.Next(8));
                    return (valid, DeliveryMethod.Unreliable);
                // Two draws in six send the message unspoiled, so wrong ids, stages and values are
                // tested in perfect form.
                default:
                    return (valid, DeliveryMethod.Unreliable);
            }
        }
    }
}

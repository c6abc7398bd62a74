/*
 * Measures a room server under load by stepping a RoomServer and all its RoomClients in turn on
 * one thread. Run takes the clients through connecting, the lobby, joining and spawning, with
 * Settle pumping both sides until all have arrived before the next stage starts. The main loop
 * then moves each client's object when its frame is due and times only the server's poll. Once the
 * warm-up ends, a flag shared with the pose callback turns recording on and the running counters
 * are snapshotted. Report sorts the samples and turns ticks and byte totals into rates and
 * percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Network;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Network;

/// <summary>
/// A room server on loopback holding many full rooms: each client owns one object walking a circle and runs at
/// 60 frames a second (frames out of step with each other), the server is polled about once a millisecond, as the
/// headless server polls. All on this thread with one clock. Prints the server's cost per poll and per second,
/// the bytes each client sends and receives per second, and the pose delay from the owner's frame to the
/// receiving client's frame (median, 99th percentile), over the run after a warm-up.
/// </summary>
internal static class RoomsBench
{
    private const double ClientFrame = 1.0 / 60.0;

    [BenchCommand("rooms", "100 rooms x 4 clients on loopback for 60 s: server cost per poll, bytes per client per second, pose delay")]
    public static int Run(string[] args)
    {
        int rooms = Arg(args, "--rooms", 100);
        int perRoom = Arg(args, "--clients", 4);
        double seconds = Arg(args, "--seconds", 60);
        const double Warmup = 3.0;
        Debug.ConsoleOutput = false;

        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        // The spare 16 keeps the limits clear of the load: the defaults need 400 clients and 100
        // rooms, and get 416 and 116.
        using var server = new RoomServer(new RoomServerOptions { MaxClients = (rooms * perRoom) + 16, MaxRooms = rooms + 16 }) { LogEvents = false };
        if (!server.Start(0))
        {
            Console.WriteLine("rooms: the server could not listen on loopback");
            return 1;
        }

        var clients = new RoomClient[rooms * perRoom];
        // Allocated up front so that recording a delay allocates nothing. At one pose per client
        // frame the default run would deliver 400 x 3 x 60 x 60 = 4,320,000 poses, which fits;
        // poses past the end are not recorded.
        var delays = new float[8_000_000];
        int delayCount = 0;
        bool measuring = false;
        // The subtraction gives a delay only because every client is updated with seconds from the
        // same stopwatch.
        Action<NetworkObjectState, float, double> onPose = (_, sent, arrived) =>
        {
            if (measuring && delayCount < delays.Length)
            {
                delays[delayCount++] = (float)(arrived - sent);
            }
        };

        try
        {
            // The server is not polled in this loop; the connections complete in the Settle call
            // that follows.
            for (int i = 0; i < clients.Length; i++)
            {
                clients[i] = new RoomClient { PoseArrived = onPose };
                clients[i].Connect("127.0.0.1", server.Port, "bumblefest", "1");
            }

            // The || chain runs the stages in order and stops at the first that fails, with Settle
            // having printed which one. Each returns true whatever the calls gave, so a failed
            // call shows up as a Settle timeout.
            if (!Settle(server, clients, Now, c => c.State == RoomClientState.ConnectedToMaster, "connect")
                || !Each(clients, c => c.JoinLobby()) || !Settle(server, clients, Now, c => c.State == RoomClientState.InLobby, "lobby"))
            {
                return 1;
            }

            for (int i = 0; i < clients.Length; i++)
            {
                // Integer division fills the rooms in blocks: with 4 clients a room, clients 0 to
                // 3 name "Room 0" and clients 4 to 7 "Room 1".
                clients[i].JoinOrCreateRoom("Room " + (i / perRoom).ToString(CultureInfo.InvariantCulture), perRoom);
            }

            // Waiting for perRoom objects means each client has its own object and those of the
            // others in its room, so poses have receivers from the first frame.
            if (!Settle(server, clients, Now, c => c.State == RoomClientState.InRoom, "join")
                || !Each(clients, c => c.Instantiate("online/Probe", Vector3.Zero, Quaternion.Identity, 0))
                || !Settle(server, clients, Now, c => c.Objects.Count == perRoom, "spawn"))
            {
                return 1;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: {rooms} rooms x {perRoom} clients joined, {server.ObjectCount} objects; running {seconds:0} s after {Warmup:0} s of warm-up"));

            var own = new NetworkObjectState[clients.Length];
            var nextFrame = new double[clients.Length];
            double start = Now();
            for (int i = 0; i < clients.Length; i++)
            {
                // First throws if nothing matches, so this relies on the spawn stage having
                // finished.
                own[i] = clients[i].Objects.First(o => o.IsMine);
                
                // Frames out of step across the room, as on separate machines (golden-ratio phases).
                nextFrame[i] = start + (ClientFrame * ((i * 0.6180339887) % 1.0));
            }

            // Room for about a million polls, so the list does not grow and copy itself during a
            // run of ordinary length.
            var pollTicks = new List<long>(1 << 20);
            long serverTicks = 0;
            long bytesBefore = 0;
            long serverBytesBefore = 0;
            double measureStart = 0;
            long posesBefore = 0;
            int gcBefore = 0;
            double end = start + Warmup + seconds;
            while (Now() < end)
            {
                double now = Now();
                // Runs once. The counters have been rising since the clients connected, so their
                // values here are subtracted at the end to leave the measured span alone.
                if (!measuring && now >= start + Warmup)
                {
                    measuring = true;
                    measureStart = now;
                    bytesBefore = ClientBytes(clients);
                    serverBytesBefore = server.BytesSent;
                    posesBefore = PosesSent(clients);
                    gcBefore = GC.CollectionCount(0);
                }

                for (int i = 0; i < clients.Length; i++)
                {
                    if (now < nextFrame[i])
                    {
                        continue;
                    }

                    // Stepping from the due time, not from now, keeps the average at 60 frames a
                    // second despite late wake-ups. A client that has fallen behind runs one frame
                    // per pass until it catches up.
                    nextFrame[i] += ClientFrame;
                    // 0.8 radians a second on a 4 m circle is 3.2 m/s, and adding i sets the
                    // clients at different angles. The position is set before Update so that this
                    // frame's update sees it.
                    float a = (float)(now * 0.8) + i;
                    own[i].Position = new Vector3(4f * MathF.Cos(a), 0f, 4f * MathF.Sin(a));
                    clients[i].Update(now);
                }

                // The timestamps enclose the poll alone, which leaves the clients' work on this
                // thread out of the server's cost.
                long t0 = Stopwatch.GetTimestamp();
                server.Poll();
                long dt = Stopwatch.GetTimestamp() - t0;
                if (measuring)
                {
                    pollTicks.Add(dt);
                    serverTicks += dt;
                }

                // About once a millisecond, as the headless server polls.
                Thread.Sleep(1);
            }

            double measured = Now() - measureStart;
            long clientBytes = ClientBytes(clients) - bytesBefore;
            // Each pose sent is due to everyone else in the room, so with 4 clients one pose
            // counts as 3 deliveries.
            long expected = (PosesSent(clients) - posesBefore) * (perRoom - 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"poses: {expected / (double)clients.Length / measured / (perRoom - 1):0.0} sent per client per second; {delayCount} of {expected} due to the others taken ({100.0 * delayCount / Math.Max(1, expected):0.0} %)"));
            // The range makes a copy of the filled part, so Report sorts only real samples.
            Report(pollTicks, serverTicks, measured, clientBytes / (double)clients.Length / measured,
                (server.BytesSent - serverBytesBefore) / measured, delays[..delayCount], GC.CollectionCount(0) - gcBefore, server);
            return 0;
        }
        finally
        {
            foreach (RoomClient? c in clients)
            {
                // Entries are still null if setup threw before reaching them.
                c?.Dispose();
            }
        }
    }

    /// <summary>
    /// Sorts both sample sets in place, which the percentile lookups depend on.
    /// </summary>
    private static void Report(List<long> pollTicks, long serverTicks, double seconds, double bytesPerClient, double serverBytesPerSecond, float[] delays, int gen0, RoomServer server)
    {
        pollTicks.Sort();
        delays.Sort();
        double tickUs = 1e6 / Stopwatch.Frequency;
        // The index is clamped to the last entry, so p = 1.0 gives the maximum; with 1000 polls, p
        // = 0.99 reads index 990.
        double Percentile(List<long> l, double p) => l.Count == 0 ? 0 : l[Math.Min(l.Count - 1, (int)(l.Count * p))] * tickUs;
        float Delay(double p) => delays.Length == 0 ? float.NaN : delays[Math.Min(delays.Length - 1, (int)(delays.Length * p))] * 1000f;
        var inv = CultureInfo.InvariantCulture;
        // Dividing microseconds by 1e4 and by the seconds gives a percentage: 6,000,000 µs over 60
        // s is 10 % of one core.
        Console.WriteLine(string.Create(inv, $"server: {pollTicks.Count / seconds:0} polls/s, per poll median {Percentile(pollTicks, 0.5):0.0} us, p99 {Percentile(pollTicks, 0.99):0.0} us, max {Percentile(pollTicks, 1.0):0} us; {serverTicks * tickUs / 1e4 / seconds:0.0} % of one core"));
        Console.WriteLine(string.Create(inv, $"server: per 60 Hz frame {serverTicks * tickUs / (seconds * 60):0} us; sends {serverBytesPerSecond / 1024:0} KiB/s; {server.DroppedMessages} dropped, {server.FloodDisconnects} flood cut-offs; {gen0} gen0 collections in the process"));
        Console.WriteLine(string.Create(inv, $"clients: {bytesPerClient:0} bytes per client per second (sent and received, UDP payload with LiteNetLib headers)"));
        Console.WriteLine(string.Create(inv, $"pose delay (owner's frame to the receiver's frame): median {Delay(0.5):0.0} ms, p99 {Delay(0.99):0.0} ms, {delays.Length} poses"));
    }

    private static long PosesSent(RoomClient[] clients)
    {
        long sum = 0;
        foreach (RoomClient c in clients)
        {
            sum += c.PosesSent;
        }

        return sum;
    }

    private static long ClientBytes(RoomClient[] clients)
    {
        long sum = 0;
        foreach (RoomClient c in clients)
        {
            sum += c.BytesReceived + c.BytesSent;
        }

        return sum;
    }

    private static bool Each(RoomClient[] clients, Func<RoomClient, bool> call)
    {
        foreach (RoomClient c in clients)
        {
            call(c);
        }

        return true;
    }

    /// <summary>
    /// Polls the server and updates every client until done holds for all of them in the same pass,
    /// or 20 seconds go by. Clients that are already done keep being updated while the rest catch
    /// up.
    /// </summary>
    private static bool Settle(RoomServer server, RoomClient[] clients, Func<double> now, Func<RoomClient, bool> done, string what)
    {
        double end = now() + 20;
        while (now() < end)
        {
            server.Poll();
            bool all = true;
            foreach (RoomClient c in clients)
            {
                c.Update(now());
                all &= done(c);
            }

            if (all)
            {
                return true;
            }

            Thread.Sleep(1);
        }

        Console.WriteLine($"rooms: not every client got through '{what}' in 20 s");
        return false;
    }

    /// <summary>
    /// Falls back when the name is absent, is the last argument, or is followed by something that
    /// is not a whole number; "--seconds 2.5" therefore runs the default 60.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}

/*
 * Measures what 16 steered physics bodies cost per frame on a course baked into a navigation mesh.
 * Run builds the course, bakes it, samples walkable points and places the bots, then splits each
 * frame in three: body steps by hand, the engine's own frame, input steps by hand. Inside the
 * engine's frame, Retargeter times its planning and four Stamp systems write into one shared
 * Stamps object, which Run reads once the frame returns. The colliders must exist before the bake,
 * and the mesh before points are sampled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumblefest.Bench.Navigation;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Movement;

/// <summary>
/// The navigation bench's 60 m course built from physics colliders and baked through the physics geometry
/// source, with 16 bot bodies (capsules, agents, agent controllers) whose agents plan again every frame, half
/// toward random points and half chasing another bot. Per frame: the controllers' input steps and body steps
/// (ground probe, drive, turn) for the 16 bodies, the re-planning, the agents' simulation, the physics step and
/// the whole frame, as median and 99th percentile, and the bytes allocated over the timed frames.
/// </summary>
internal static class MovementBench
{
    /// <summary>
    /// Serves as the fixed step, the frame length and the step handed to the controllers, so all
    /// three advance by the same time.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns 0 once the table is printed; no figure makes it fail. The percentiles index into the
    /// timed frames, so --frames has to be at least 1.
    /// </summary>
    [BenchCommand("movement", "16 bot bodies on a baked physics course, re-planning every frame: controller, navigation and physics cost per frame")]
    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 3000);
        int seed = Arg(args, "--seed", 7);
        Debug.ConsoleOutput = false;
        // Stamps keeps just the latest timestamps, so the physics figure stands for one fixed step
        // per frame; equal step and frame lengths keep the two in pace.
        Time.FixedDeltaTime = Dt;

        using var rt = new EngineRuntime();
        int colliders = BuildCourse(seed);
        NavMeshSystem nav = NavMeshSystem.For(rt);
        // Five bakes of the same unchanged scene; after sorting, index 2 is the median.
        var bakeMs = new double[5];
        for (int i = 0; i < bakeMs.Length; i++)
        {
            nav.BakeScene();
            bakeMs[i] = nav.Meshes[0].BakeMilliseconds;
        }

        Array.Sort(bakeMs);
        NavMeshData mesh = nav.Meshes[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"course: {colliders} static colliders baked through the physics source: {mesh.Width}x{mesh.Depth} cells, {mesh.RegionCount} regions, bake median {bakeMs[2]:0.0} ms of 5"));

        // Walkable points for starts and destinations.
        Random.InitState(seed + 1);
        var points = new Vector3[2048];
        for (int i = 0; i < points.Length; i++)
        {
            NavMeshHit hit;
            do
            {
                // Draws over the whole square and draws again when the mesh has nothing within
                // reach, so the array ends up with walkable positions. The loop relies on the
                // course having walkable ground.
                nav.SamplePosition(new Vector3(Random.Range(-NavCourse.Half, NavCourse.Half), 0f, Random.Range(-NavCourse.Half, NavCourse.Half)), out hit, 1f);
            }
            while (!hit.Hit);
            points[i] = hit.Position;
        }

        var bots = new AgentController[16];
        var agents = new NavMeshAgent[16];
        for (int i = 0; i < bots.Length; i++)
        {
            // The stride spreads the starts over the sample: bot 15 takes point 915 of 2048.
            bots[i] = Bot($"bot {i}", points[i * 61]);
            bots[i].Enabled = false; // driven by hand below, so the steps can be timed
            agents[i] = bots[i].GetComponent<NavMeshAgent>()!;
        }

        var stamps = new Stamps();
        // The orders bracket what is measured: the physics step between -101 and -99, the agents'
        // simulation between 199 and 201. If either system's order moved out of its bracket, its
        // row would no longer time it.
        rt.AddSystem(new Stamp(stamps, -101, fixedStep: true, before: true));
        rt.AddSystem(new Stamp(stamps, -99, fixedStep: true, before: false));
        rt.AddSystem(new Stamp(stamps, 199, fixedStep: false, before: true));
        rt.AddSystem(new Stamp(stamps, 201, fixedStep: false, before: false));
        Retargeter driver = new GameObject("driver").AddComponent<Retargeter>();
        driver.Agents = agents;
        driver.Points = points;

        var input = new double[frames];
        var body = new double[frames];
        var replan = new double[frames];
        var simulate = new double[frames];
        var physics = new double[frames];
        var frame = new double[frames];
        long allocated = 0;
        long allocatedByControllers = 0;
        double travelled = 0;
        // Negative indexes are the warm-up: 300 frames of the full work, whose figures are dropped
        // before anything is stored.
        for (int f = -300; f < frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The body steps come first, so what they do to the bodies is there for this frame's
            // physics step. The input steps follow the engine's frame, so what they set is used by
            // the body steps of the next one.
            for (int i = 0; i < bots.Length; i++)
            {
                bots[i].StepBody(Dt);
            }

            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(Dt);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            long t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < bots.Length; i++)
            {
                bots[i].RunInputStep();
            }

            long t3 = Stopwatch.GetTimestamp();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            if (f < 0)
            {
                continue;
            }

            // a3 - a0 spans the whole frame, while the controllers' share leaves out a2 - a1, the
            // engine's own part. The counter covers this thread alone, so allocations on other
            // threads are in neither sum.
            allocated += a3 - a0;
            allocatedByControllers += (a1 - a0) + (a3 - a2);
            body[f] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
            input[f] = Stopwatch.GetElapsedTime(t2, t3).TotalMicroseconds;
            frame[f] = Stopwatch.GetElapsedTime(t0, t3).TotalMicroseconds;
            replan[f] = driver.LastMicroseconds;
            simulate[f] = Stopwatch.GetElapsedTime(stamps.LateBefore, stamps.LateAfter).TotalMicroseconds;
            physics[f] = Stopwatch.GetElapsedTime(stamps.FixedBefore, stamps.FixedAfter).TotalMicroseconds;
            for (int i = 0; i < bots.Length; i++)
            {
                Rigidbody rb = bots[i].GetComponent<Rigidbody>()!;
                // Vertical speed is dropped, so falling adds no distance. The report divides by
                // frames, 16 and Dt again: 16 bots at 5 m/s add 1.33 m in one frame, which comes
                // back as 5 m/s.
                travelled += new Vector3(rb.Velocity.X, 0f, rb.Velocity.Z).Length() * Dt;
            }
        }

        // Added up per frame before any sorting, so the median and p99 are those of actual frames
        // and not sums of separate percentiles. Physics is left out of this total.
        var total = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            total[f] = input[f] + body[f] + replan[f] + simulate[f];
        }

        // The driver counts from its first update, so its figures include the warm-up: 3000 timed
        // frames make 3300 x 16 = 52,800 attempts, planned and failed together.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"16 bots, {frames} frames of 1/60 s after 300 warm-up; {driver.Planned} plans, {driver.Failed} failed; mean ground speed {travelled / frames / 16 / Dt:0.00} m/s"));
        Console.WriteLine("| part, per frame | median µs | p99 µs |");
        Console.WriteLine("|---|---:|---:|");
        Row("controllers: input steps (agent sync, steering)", input);
        Row("controllers: body steps (ground probe, drive, jump, turn)", body);
        Row("navigation: 16 re-plans", replan);
        Row("navigation: agents' simulation", simulate);
        Row("navigation + controllers", total);
        Row("physics step", physics);
        Row("whole frame", frame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated over the timed frames: {allocated} bytes ({allocated / (double)frames:0.0} per frame), of which the controllers' steps {allocatedByControllers} bytes"));
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's array stays in frame order. Of 3000 values the median is
    /// element 1500 and the p99 element 2970.
    /// </summary>
    private static void Row(string what, double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {what} | {sorted[sorted.Length / 2]:0.0} | {sorted[(int)(sorted.Length * 0.99)]:0.0} |"));
    }

    /// <summary>The navigation bench's course, each solid a static collider.</summary>
    private static int BuildCourse(int seed)
    {
        var solids = new List<NavSolid>();
        NavCourse.Build(seed).Collect(null, solids);
        int n = 0;
        foreach (NavSolid s in solids)
        {
            var go = new GameObject($"solid {n++}");
            go.Transform.Position = s.Center;
            go.Transform.Rotation = s.Rotation;
            if (s.Shape == NavShape.Cylinder)
            {
                CylinderCollider c = go.AddComponent<CylinderCollider>();
                c.Radius = s.Radius;
                // Solids hold half sizes and colliders take full ones: a half height of 1.5
                // becomes a height of 3. The box below doubles its extents for the same reason.
                c.Height = 2f * s.HalfHeight;
            }
            else
            {
                go.AddComponent<BoxCollider>().Size = 2f * s.HalfExtents;
            }

            if (!s.CountsAsFloor)
            {
                // Walls and blocks: walked around, never on.
                go.AddComponent<NavMeshIgnore>().Blocks = true;
            }
        }

        // Raised once per solid, and each solid gets one collider, so this is also the collider
        // count.
        return n;
    }

    /// <summary>
    /// The object's origin sits 1 m above the feet. The raised position and the agent's BaseOffset
    /// both carry that 1 m, so they have to change together.
    /// </summary>
    private static AgentController Bot(string name, Vector3 feet)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet + new Vector3(0f, 1f, 0f);
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Friction = 0f;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 60f;
        // Contacts cannot tip the capsule over; turning is left to the controller's body step.
        rb.FreezeRotation = true;
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.BaseOffset = 1f;
        agent.Speed = 5f;
        agent.Acceleration = 40f;
        return go.AddComponent<AgentController>();
    }

    /// <summary>
    /// Takes the value after the first occurrence of the name; a missing name, a name at the very
    /// end or text that is no integer gives the fallback.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary>
    /// A class, so the four Stamp systems and Run work on one instance; copies would leave Run
    /// reading zeros.
    /// </summary>
    private sealed class Stamps
    {
        public long FixedBefore;
        public long FixedAfter;
        public long LateBefore;
        public long LateAfter;
    }

    /// <summary>Takes a timestamp just before or after a system of the neighbouring order runs.</summary>
    private sealed class Stamp(Stamps stamps, int order, bool fixedStep, bool before) : IEngineSystem
    {
        public int Order => order;

        public void FixedStep(float dt)
        {
            // Each stamp has both hooks, and fixedStep picks the one that records; without this
            // check a late-frame stamp would overwrite the physics times.
            if (!fixedStep)
            {
                return;
            }

            if (before)
            {
                stamps.FixedBefore = Stopwatch.GetTimestamp();
            }
            else
            {
                stamps.FixedAfter = Stopwatch.GetTimestamp();
            }
        }

        public void LateFrame()
        {
            if (fixedStep)
            {
                return;
            }

            if (before)
            {
                stamps.LateBefore = Stopwatch.GetTimestamp();
            }
            else
            {
                stamps.LateAfter = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>Sends every agent to a new point each frame, half of them chasing another bot; times itself.</summary>
    private sealed class Retargeter : Behaviour
    {
        public NavMeshAgent[] Agents = Array.Empty<NavMeshAgent>();
        public Vector3[] Points = Array.Empty<Vector3>();
        public long Planned;
        public long Failed;
        public double LastMicroseconds;
        private int _next;

        protected override void Update()
        {
            long t0 = Stopwatch.GetTimestamp();
            // With 16 agents an odd index plus 5 is even, also after the wrap (13 chases 2), so
            // chasers follow bots that head for points, never one another. Bot 2 heads for point
            // 34 in updates 0 to 119 and for point 35 from update 120.
            for (int i = 0; i < Agents.Length; i++)
            {
                // A point changes every 2 s, so the bodies get somewhere between re-plans.
                Vector3 target = (i & 1) == 0 ? Points[((_next / 120) + (i * 17)) % Points.Length] : Agents[(i + 5) % Agents.Length].NextPosition;
                if (Agents[i].SetDestination(target))
                {
                    Planned++;
                }
                else
                {
                    Failed++;
                }
            }

            // Raised once per update and not per agent, so the division by 120 counts updates.
            _next++;
            LastMicroseconds = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
    }
}

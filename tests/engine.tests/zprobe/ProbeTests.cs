/*
 * Prints measurements of allocation and of Jitter2's internal state to the xUnit output; nothing
 * is asserted, so a probe fails only when something throws. The classes are independent, and those
 * that need a running world own an EngineRunner. The first two measure bytes allocated, first for
 * whole game objects and then for bare physics bodies. The others use reflection to list fields,
 * dump a new body, and follow a body as it is parked and woken.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Testing;
using Xunit.Abstractions;

namespace Bumblefest.Engine.Tests.Zprobe;

public sealed class ProbeTests(ITestOutputHelper output) : IDisposable
{
    private readonly EngineRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Gives the template a script with a plain value, an array left null and a private field that
    /// changes with each update, so copying and running one is part of the figures.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public bool isBall;
        public Vector3[]? clamp;
        private float timer;
        protected override void Update() => timer += Time.DeltaTime;
    }

    [Fact]
    public void Probe()
    {
        _run.Create("floor").AddComponent<BoxCollider>();
        GameObject t = _run.Create("ball");
        t.AddComponent<Rigidbody>();
        t.AddComponent<SphereCollider>();
        t.AddComponent<Marker>();
        t.AddComponent<BlobShadow>();
        // Three children with renderers make each copy a tree of four objects.
        for (int i = 0; i < 3; i++)
        {
            GameObject c = _run.Create("c" + i);
            c.Transform.SetParent(t.Transform);
            c.AddComponent<MeshRenderer>();
        }
        // The template is switched off before it is copied, and switching the copy on is measured
        // as a stage of its own.
        t.SetActive(false);
        _run.Step(2);
        long clone = 0, adopt = 0, act = 0, destroy = 0, step = 0;
        for (int k = 0; k < 60; k++)
        {
            // The counter is a running total for this thread, so the difference of two reads is
            // what was allocated in between. Freed memory does not lower it, and work on other
            // threads is not included.
            long a = GC.GetAllocatedBytesForCurrentThread();
            t.ReuseCopies = true;
            GameObject copy = GameObject.Instantiate(t, new Vector3(0, 3, 0), Quaternion.Identity);
            long b = GC.GetAllocatedBytesForCurrentThread();
            long c2 = GC.GetAllocatedBytesForCurrentThread();
            copy.SetActive(true);
            long d = GC.GetAllocatedBytesForCurrentThread();
            _run.Step(3);
            long e = GC.GetAllocatedBytesForCurrentThread();
            // Destroy and the step after it are measured as one figure, as the printed label says.
            GameObject.Destroy(copy);
            _run.Step(1);
            long f = GC.GetAllocatedBytesForCurrentThread();
            // The first 40 rounds are warm-up and are left out. Rounds 40 to 59 are summed, which
            // is the 20 that the totals are divided by below, so the loop bound, this limit and
            // that divisor must change together.
            if (k >= 40) { clone += b - a; adopt += c2 - b; act += d - c2; step += e - d; destroy += f - e; }
        }
        output.WriteLine($"per shot: clone {clone / 20} adopt {adopt / 20} activate {act / 20} 3 steps {step / 20} destroy+step {destroy / 20}");
    }
}
public sealed class Probe2Tests(ITestOutputHelper output) : IDisposable
{
    private readonly EngineRunner _run = new();
    public void Dispose() => _run.Dispose();
    [Fact]
    public void Parts()
    {
        _run.Create("floor").AddComponent<BoxCollider>();
        _run.Step(2);
        // The Jitter2 world behind the engine's physics, so the bodies below are made without game
        // objects or components.
        var w = PhysicsWorld.For(_run.Runtime).JitterWorld;
        // Each round prints its own line, so costs paid only at first use can be told from those
        // that come back.
        for (int k = 0; k < 3; k++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            var body = w.CreateRigidBody();
            long b = GC.GetAllocatedBytesForCurrentThread();
            var sphere = new Jitter2.Collision.Shapes.SphereShape(0.5f);
            long c = GC.GetAllocatedBytesForCurrentThread();
            // A zero offset and the identity matrix leave the sphere where it is, so this shows
            // the cost of the wrapper alone.
            var ts = new Jitter2.Collision.Shapes.TransformedShape(sphere, Jitter2.LinearMath.JVector.Zero, Jitter2.LinearMath.JMatrix.Identity);
            long d = GC.GetAllocatedBytesForCurrentThread();
            body.AddShape(ts);
            long e = GC.GetAllocatedBytesForCurrentThread();
            body.Position = new Jitter2.LinearMath.JVector(0, 3, 0);
            _run.Step(3);
            // Read again after the steps, so that their allocations do not count towards remove.
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            w.Remove(body);
            long f = GC.GetAllocatedBytesForCurrentThread();
            output.WriteLine($"create {b - a} sphere {c - b} transformed {d - c} addshape {e - d} remove {f - f0}");
        }
    }
}
public sealed class Probe3Tests(ITestOutputHelper output)
{
    [Fact]
    public void Fields()
    {
        // DeclaredOnly leaves inherited fields out, so a base type has to be in this list for its
        // fields to be printed.
        foreach (var t in new[] { typeof(Jitter2.Dynamics.RigidBody), typeof(Jitter2.Dynamics.RigidBodyData), typeof(Jitter2.Collision.Shapes.RigidBodyShape), typeof(Jitter2.Collision.Shapes.Shape), typeof(Jitter2.Collision.Shapes.TransformedShape), typeof(Jitter2.Collision.Shapes.SphereShape)})
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                output.WriteLine($"{t.Name}.{f.Name} : {f.FieldType.Name}");
    }
}
public sealed class Probe4Tests(ITestOutputHelper output) : IDisposable
{
    private readonly EngineRunner _run = new();
    public void Dispose() => _run.Dispose();
    [Fact]
    public void Defaults()
    {
        var w = PhysicsWorld.For(_run.Runtime).JitterWorld;
        // Taking an id before and after the body is made shows how many the body used: 10, 11 and
        // 12 would mean one. The two requests use up ids themselves.
        ulong id0 = Jitter2.World.RequestId();
        var body = w.CreateRigidBody();
        ulong id1 = Jitter2.World.RequestId();
        output.WriteLine($"ids {id0} body {body.RigidBodyId} next {id1}");
        foreach (var f in typeof(Jitter2.Dynamics.RigidBody).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            output.WriteLine($"{(f.IsPublic ? "public" : f.IsAssembly ? "internal" : "private")} {f.Name} = {f.GetValue(body)}");
        // Indexers are skipped, because GetValue without index arguments would throw for them.
        foreach (var p in typeof(Jitter2.Dynamics.RigidBody).GetProperties())
            if (p.GetIndexParameters().Length == 0) output.WriteLine($"prop {p.Name} = {p.GetValue(body)} {(p.SetMethod?.IsPublic == true ? "settable" : "")}");
        var d = body.Data;
        foreach (var f in typeof(Jitter2.Dynamics.RigidBodyData).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            output.WriteLine($"data {(f.IsPublic ? "public" : "private")} {f.Name} = {f.GetValue(d)}");
    }
}
public sealed class Probe5Tests(ITestOutputHelper output) : IDisposable
{
    private readonly EngineRunner _run = new();
    public void Dispose() => _run.Dispose();
    /// <summary>
    /// Reads a field by its exact name, public or not, from the object's runtime type. An unknown
    /// name ends in a null reference exception, because the exclamation mark only quiets the
    /// compiler.
    /// </summary>
    private static object? F(object o, string n) => o.GetType().GetField(n, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!.GetValue(o);
    /// <summary>
    /// One line of state to compare between stages. The island shows as its number of bodies, or
    /// none when the body has no island. The names passed to F are internal to the library, among
    /// them the backing field of an auto-property, so they must match the library in use.
    /// </summary>
    private string Show(Jitter2.Dynamics.RigidBody b) => $"active {b.IsActive} sleep {F(b, "InternalSleepTime")} island {(F(b, "InternalIsland") is { } i ? ((HashSet<Jitter2.Dynamics.RigidBody>)F(i, "InternalBodies")!).Count.ToString() : "none")} flags {b.Data.Flags} setindex {F(b, "<Jitter2.DataStructures.IPartitionedSetIndex.SetIndex>k__BackingField")} motion {b.MotionType} contacts {b.Contacts.Count}";
    [Fact]
    public void Park()
    {
        var w = PhysicsWorld.For(_run.Runtime).JitterWorld;
        // The box is 1 high and centred on the origin, so its top is at 0.5. A sphere of radius
        // 0.5 at height 1.0 just touches it.
        var ground = w.CreateRigidBody(); ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(20, 1, 20)); ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var body = w.CreateRigidBody();
        output.WriteLine("new: " + Show(body));
        var s = new Jitter2.Collision.Shapes.SphereShape(0.5f);
        body.AddShape(s);
        body.Position = new Jitter2.LinearMath.JVector(0, 1.0f, 0);
        // 200 steps of 1/60 second are about 3.3 seconds of simulated time.
        for (int i = 0; i < 200; i++) w.Step(1f / 60);
        output.WriteLine("after steps: " + Show(body));
        // Parking keeps the body in the world but takes away its shape and speed and makes it
        // static.
        body.RemoveShape(s);
        body.Velocity = default; body.AngularVelocity = default;
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        output.WriteLine("parked: " + Show(body));
        w.Step(1f / 60);
        output.WriteLine("parked+step: " + Show(body));
        body.MotionType = Jitter2.Dynamics.MotionType.Dynamic;
        output.WriteLine("dyn again: " + Show(body));
        // Chosen by name and by its single Island parameter. The flags find it whether or not it
        // is public, and the next line prints which it is.
        var m = typeof(Jitter2.World).GetMethod("AddToActiveList", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [typeof(Jitter2.Collision.Island)])!;
        output.WriteLine("method " + m + " public " + m.IsPublic);
        m.Invoke(w, [body.Island]);
        output.WriteLine("addtoactive: " + Show(body));
        // Done apart from the call above, with a line printed after each, so that their effects
        // can be told apart.
        body.SetActivationState(true);
        output.WriteLine("activated: " + Show(body));
        w.Step(1f / 60);
        output.WriteLine("+step: " + Show(body));
        // A new body for comparison with the reused one, at the same height and 5 to the side,
        // still over the ground, which reaches 10 each way.
        var b2 = w.CreateRigidBody();
        b2.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.5f));
        b2.Position = new Jitter2.LinearMath.JVector(5, 1.0f, 0);
        b2.SetActivationState(true);
        output.WriteLine("fresh activated: " + Show(b2));
        w.Step(1f / 60);
        output.WriteLine("fresh +step: " + Show(b2));
    }
}

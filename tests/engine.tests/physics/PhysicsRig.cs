/*
 * Sets up an engine runner and the global physics settings for one test, and puts those settings
 * back afterwards. A test class keeps a rig in a field, builds objects with the static helpers,
 * calls Step and disposes the rig at the end. Since xUnit makes a new instance of the class for
 * each test, each test gets its own runner.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>
/// A headless runner with one physics step per frame (1/60 s), default gravity, and builders for the shapes
/// the physics tests drop on each other. Resets the process-wide physics settings on dispose.
/// </summary>
public sealed class PhysicsRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public PhysicsRig(int seed = 1)
    {
        Runner = new EngineRunner(seed, Dt);
        // Matching the frame length is what gives one physics step per frame; a longer fixed step
        // would leave some frames without any.
        Time.FixedDeltaTime = Dt;
        PhysicsApi.Gravity = new Vector3(0, -9.81f, 0);
        PhysicsApi.QueriesHitTriggers = false;
        World = PhysicsWorld.For(Runner.Runtime);
    }

    public EngineRunner Runner { get; }

    public PhysicsWorld World { get; }

    /// <summary>Runs frames; each runs exactly one physics step.</summary>
    public void Step(int frames = 1) => Runner.Step(frames);

    /// <summary>
    /// The y is that of the top surface: the box is 1 m thick, so y = -1 puts its centre at -1.5.
    /// </summary>
    public static GameObject Floor(string name = "floor", float y = 0f, float size = 40f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, y - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return go;
    }

    public static Rigidbody Ball(string name, Vector3 position, float mass = 1f, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // With no drag a falling ball follows gravity alone, so tests can work out its height from
        // the frame count.
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    public static Rigidbody Cube(string name, Vector3 position, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Here the position is the centre of the box, unlike Floor. It gets no rigid body.
    /// </summary>
    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public void Dispose()
    {
        Runner.Dispose();
        PhysicsApi.Gravity = new Vector3(0, -9.81f, 0);
        PhysicsApi.QueriesHitTriggers = false;
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
    }
}

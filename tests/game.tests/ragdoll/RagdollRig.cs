using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>
/// A headless runner at the game's physics step (0.02 s, one step per frame) with builders for loose bodies and
/// "Ground" boxes. Gravity is off unless asked for, so a test reads exactly the pushes of one controller.
/// </summary>
public sealed class RagdollRig : IDisposable
{
    public const float Dt = 0.02f;

    /// <param name="gravity">Whether gravity pulls (off: pushes read alone).</param>
    /// <param name="step">Physics step and frame time (one step per frame).</param>
    public RagdollRig(bool gravity = false, float step = Dt)
    {
        Run = new SceneRunner(1, step);
        Time.FixedDeltaTime = step;
        Physics.Gravity = gravity ? new Vector3(0, -9.81f, 0) : Vector3.Zero;
    }

    public SceneRunner Run { get; }

    public void Step(int frames = 1) => Run.Step(frames);

    /// <summary>A sphere body of the mass with no damping, at the position.</summary>
    public static Rigidbody Body(string name, Vector3 position, float mass = 1f, float radius = 0.1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>A static box on the "Ground" layer whose top is at the height.</summary>
    public static GameObject Ground(float top = 0f, Vector3 centre = default, float size = 20f)
    {
        var go = new GameObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        go.Transform.Position = new Vector3(centre.X, top - 0.5f, centre.Z);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    public void Dispose()
    {
        Run.Dispose();
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Movement;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>
/// A headless runner with one physics step per frame (1/60 s), gravity 9.81 m/s² down, a 60 m floor whose top
/// is at height 0, and builders for contestant-sized bodies: a capsule 2 m tall and 0.5 m in radius, 1 kg,
/// rotation frozen, no drag. Resets the process-wide physics settings on dispose.
/// </summary>
public sealed class MoveRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public const float HalfHeight = 1f;

    public MoveRig(float frameTime = Dt)
    {
        Run = new EngineRunner(1, frameTime);
        Time.FixedDeltaTime = Dt;
        PhysicsApi.Gravity = new Vector3(0f, -9.81f, 0f);
        PhysicsApi.QueriesHitTriggers = false;
        Floor = StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
    }

    public EngineRunner Run { get; }

    public GameObject Floor { get; }

    public static GameObject StaticBox(string name, Vector3 center, Vector3 size, Quaternion? rotation = null, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A contestant body standing with its feet at <paramref name="feet"/>, driven by a controller of type T.</summary>
    public static T Body<T>(Vector3 feet, string name = "body")
        where T : MovementController, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = feet + new Vector3(0f, HalfHeight, 0f);
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        rb.FreezeRotation = true;
        return go.AddComponent<T>();
    }

    /// <summary>Steps frames, calling <paramref name="each"/> after every one.</summary>
    public void Step(int frames, Action? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Run.Step();
            each?.Invoke();
        }
    }

    public void Dispose()
    {
        Run.Dispose();
        PhysicsApi.Gravity = new Vector3(0f, -9.81f, 0f);
        PhysicsApi.QueriesHitTriggers = false;
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
    }
}

/// <summary>A controller whose input step leaves <see cref="MovementController.MoveDirection"/> as the test set it.</summary>
public sealed class HeldInputController : MovementController
{
    protected override void InputStep()
    {
    }
}

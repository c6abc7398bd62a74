/*
 * Records what the physics world reports to its object, so that tests can step first and check
 * afterwards. Values are copied out during the callback because the world pools its contact
 * events.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>Copies every collision-begin and trigger-enter its object receives, with the physics step it came in.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<Hit> Hits = new();

    public readonly List<(string Other, string Tag, long Step)> Triggers = new();

    /// <summary>
    /// Runs after the hit is stored, so a hook that switches the object off doesn't lose it.
    /// </summary>
    public Action<Collision>? onCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Only the first contact's point and normal are kept, and Count tells how many there were.
        ContactPoint first = collision.GetContact(0);
        Hits.Add(new Hit(collision.Collider.GameObject.Name, collision.GameObject.Name, first.Point, first.Normal, collision.RelativeVelocity,
            collision.Impulse, collision.ContactCount, PhysicsWorld.For(GameObject.Runtime!).StepCount));
        onCollision?.Invoke(collision);
    }

    protected override void OnTriggerEnter(Collider other) =>
        Triggers.Add((other.GameObject.Name, other.Tag, PhysicsWorld.For(GameObject.Runtime!).StepCount));

    public readonly record struct Hit(string Collider, string Object, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, Vector3 Impulse, int Count, long Step);
}

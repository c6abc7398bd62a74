/*
 * Compares PrimitiveContacts with Jitter's NarrowPhase on pairs of simple shapes. The random tests
 * build two bodies per trial with Body, shift the second, ask both methods and remove the bodies
 * again; the world is never stepped, so the poses stay as set. A false return from TryCollide or
 * TryOverlap means the pair is left to the general search, which is not the same as no contact.
 * Fixed-pose tests then pin down where that handover happens.
 */
using System.Numerics;
using Bumblefest.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>
/// The closed-form contacts against Jitter's general search on the same shapes: shallow overlaps in random
/// poses must give the same normal and depth; separated pairs no contact; deep overlaps are left to the search.
/// </summary>
public sealed class PrimitiveContactTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, string> Pairs => new()
    {
        { "capsule", "box" },
        { "box", "capsule" },
        { "sphere", "box" },
        { "box", "sphere" },
        { "capsule", "capsule" },
        { "sphere", "capsule" },
        { "sphere", "sphere" },
    };

    /// <summary>
    /// Any kind other than box or capsule gives the sphere.
    /// </summary>
    private static RigidBodyShape Primitive(string kind) => kind switch
    {
        "box" => new BoxShape(2.4f, 0.6f, 1.5f),
        "capsule" => new CapsuleShape(0.4f, 1.1f),
        _ => new SphereShape(0.5f),
    };

    /// <summary>A body of one shape, offset and turned inside the body as compound colliders are.</summary>
    private (RigidBody Body, ColliderShape Shape) Body(string kind, System.Random random)
    {
        // The body stays at the origin; callers move the second body of a pair to vary the
        // distance.
        RigidBody body = _world.CreateRigidBody();
        JVector offset = new(Next(random, 0.3f), Next(random, 0.3f), Next(random, 0.3f));
        JMatrix turn = JMatrix.CreateFromQuaternion(RandomTurn(random));
        var shape = new ColliderShape(new BoxCollider(), Primitive(kind), offset, turn);
        body.AddShape(shape);
        body.Orientation = RandomTurn(random);
        return (body, shape);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shallow_overlaps_match_the_general_search(string first, string second)
    {
        // The seed comes from the word lengths, so every run repeats the same poses and a failing
        // trial number can be reproduced. Capsule and box give 7 * 31 + 3 = 220, the reverse order
        // 100.
        var random = new System.Random(first.Length * 31 + second.Length);
        int compared = 0;
        // Stops after 60 comparisons, or after 3000 trials if random poses yield fewer.
        for (int trial = 0; trial < 3000 && compared < 60; trial++)
        {
            (RigidBody bodyA, ColliderShape a) = Body(first, random);
            (RigidBody bodyB, ColliderShape b) = Body(second, random);
            bodyB.Position = new JVector(Next(random, 1.6f), Next(random, 1.6f), Next(random, 1.6f));
            bool overlap = NarrowPhase.MprEpa(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
                out _, out _, out JVector expectedNormal, out float expectedDepth);
            bool settled = PrimitiveContacts.TryCollide(_world, a, b);
            // The arbiter is looked up with the lower shape id first, whichever order the shapes
            // were passed in.
            ColliderShape low = a.ShapeId < b.ShapeId ? a : b;
            ColliderShape high = ReferenceEquals(low, a) ? b : a;
            bool touched = _world.GetArbiter(low.ShapeId, high.ShapeId, out Arbiter? arbiter);
            // Overlaps outside 5 mm to 15 cm, and those the closed form declined, are not
            // compared.
            if (settled && overlap && expectedDepth > 0.005f && expectedDepth < 0.15f)
            {
                Assert.True(touched, $"trial {trial}: no contact for a {expectedDepth:0.000} m overlap");
                ref ContactData.Contact c = ref arbiter!.Handle.Data.Contact0;
                JVector n = c.Normal;
                JVector p1 = arbiter.Body1.Position + c.RelativePosition1;
                JVector p2 = arbiter.Body2.Position + c.RelativePosition2;
                // Depth is how far the first body's point lies beyond the second's along the
                // normal. With points at x = 0.50 and 0.45 and a normal of +x it is 0.05.
                float depth = JVector.Dot(p1 - p2, n);

                // The search's normal points from a to b; the contact's from the lower id to the higher.
                Vector3 searched = ReferenceEquals(low, a) ? expectedNormal : -expectedNormal;
                // A dot product of 0.98 allows about 11° between the normals.
                Assert.True(Vector3.Dot(searched, n) > 0.98f, $"trial {trial}: normal {n} against {searched}");
                Assert.InRange(depth, expectedDepth - 0.01f, expectedDepth + 0.01f);
                compared++;
            }
            else if (!overlap)
            {
                // Separated pairs must be decided by the closed form itself, not handed on.
                Assert.True(settled);
                Assert.False(touched, $"trial {trial}: a contact between separated shapes");
            }

            _world.Remove(bodyA);
            _world.Remove(bodyB);
        }

        // Guards against a pass in which hardly any trial met the conditions above.
        Assert.True(compared >= 20, $"only {compared} shallow overlaps were compared");
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_settled_trigger_overlap_agrees_with_the_general_test(string first, string second)
    {
        // Random poses, from deep inside each other to well apart.
        var random = new System.Random((first.Length * 17) + second.Length);
        int overlapping = 0;
        int apart = 0;
        int leftOver = 0;
        for (int trial = 0; trial < 600; trial++)
        {
            (RigidBody bodyA, ColliderShape a) = Body(first, random);
            (RigidBody bodyB, ColliderShape b) = Body(second, random);
            bodyB.Position = new JVector(Next(random, 1.6f), Next(random, 1.6f), Next(random, 1.6f));
            bool expected = NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
            // The return value says whether the closed form decided at all; settled holds its
            // answer and counts only when that is true.
            if (PrimitiveContacts.TryOverlap(a, b, out bool settled))
            {
                Assert.True(expected == settled, $"trial {trial}: closed form says {settled}, the general test {expected}");
                overlapping += settled ? 1 : 0;
                apart += settled ? 0 : 1;
            }
            else
            {
                leftOver++;
            }

            _world.Remove(bodyA);
            _world.Remove(bodyB);
        }

        // Both answers must occur, otherwise a method that always gave the same one might go
        // unnoticed.
        Assert.True(overlapping > 0 && apart > 0, $"settled {overlapping} overlapping and {apart} apart");
        Assert.True(leftOver < 600 / 10, $"{leftOver} of 600 left to the general test");
    }

    [Fact]
    public void Two_boxes_and_near_touching_pairs_are_left_to_the_general_overlap_test()
    {
        var random = new System.Random(5);
        (_, ColliderShape boxA) = Body("box", random);
        (_, ColliderShape boxB) = Body("box", random);
        Assert.False(PrimitiveContacts.TryOverlap(boxA, boxB, out _));

        RigidBody one = _world.CreateRigidBody();
        var ball = new ColliderShape(new SphereCollider(), new SphereShape(0.5f), JVector.Zero, JMatrix.Identity);
        one.AddShape(ball);
        RigidBody two = _world.CreateRigidBody();
        var other = new ColliderShape(new SphereCollider(), new SphereShape(0.5f), JVector.Zero, JMatrix.Identity);
        two.AddShape(other);
        // The radii add up to 1 m, so this gap is half a millimetre, too close to call. Gaps and
        // overlaps of 1 cm, tried next, must be decided.
        two.Position = new JVector(1.0005f, 0f, 0f);
        Assert.False(PrimitiveContacts.TryOverlap(ball, other, out _));
        two.Position = new JVector(1.01f, 0f, 0f);
        Assert.True(PrimitiveContacts.TryOverlap(ball, other, out bool touching));
        Assert.False(touching);
        two.Position = new JVector(0.99f, 0f, 0f);
        Assert.True(PrimitiveContacts.TryOverlap(ball, other, out touching));
        Assert.True(touching);
    }

    [Theory]
    [InlineData("capsule")]
    [InlineData("sphere")]
    public void A_core_inside_a_box_is_left_to_the_general_search(string round)
    {
        var random = new System.Random(3);
        (RigidBody boxBody, ColliderShape box) = Body("box", random);
        (RigidBody roundBody, ColliderShape shape) = Body(round, random);
        // Puts the round body at the box's world centre, found by turning the box's offset with
        // its body. The round shape's own offset still applies, and the fixed seed keeps the pose
        // the same on each run.
        roundBody.Position = boxBody.Position + JVector.Transform(box.Translation, boxBody.Orientation);
        Assert.False(PrimitiveContacts.TryCollide(_world, shape, box));
    }

    [Fact]
    public void A_capsule_lying_on_a_box_touches_at_both_ends()
    {
        RigidBody floor = _world.CreateRigidBody();
        var top = new ColliderShape(new BoxCollider(), new BoxShape(10f, 1f, 10f), JVector.Zero, JMatrix.Identity);
        floor.AddShape(top);
        floor.MotionType = MotionType.Static;
        RigidBody body = _world.CreateRigidBody();
        var capsule = new ColliderShape(new CapsuleCollider(), new CapsuleShape(0.5f, 1f), JVector.Zero, JMatrix.Identity);
        body.AddShape(capsule);
        // A capsule stands along y, so a quarter turn about z lays it along x.
        body.Orientation = JQuaternion.CreateRotationZ(MathF.PI / 2f);
        // The box top is at 0.5 and the radius is 0.5, so touching would be at 1.0; 0.98 gives a 2
        // cm overlap.
        body.Position = new JVector(0f, 0.98f, 0f);

        Assert.True(PrimitiveContacts.TryCollide(_world, capsule, top));
        Assert.True(_world.GetArbiter(top.ShapeId, capsule.ShapeId, out Arbiter? arbiter));
        // The low four bits mark the contact slots in use; 3 is binary 0011, slots 0 and 1.
        Assert.Equal(3u, arbiter!.Handle.Data.UsageMask & 0xF);
        // The two contacts lie under the ends of the capsule's straight part, which is 1 m long.
        Assert.Equal(1f, MathF.Abs(arbiter.Handle.Data.Contact0.RelativePosition2.X - arbiter.Handle.Data.Contact1.RelativePosition2.X), 3);
    }

    /// <summary>
    /// Maps [0, 1) to [-range, range): a draw of 0.75 with range 0.3 gives 0.15.
    /// </summary>
    private static float Next(System.Random random, float range) => (float)((random.NextDouble() * 2.0 - 1.0) * range);

    private static JQuaternion RandomTurn(System.Random random)
    {
        var q = new Quaternion(Next(random, 1f), Next(random, 1f), Next(random, 1f), Next(random, 1f));
        // Four components near zero would make normalising divide by almost nothing, so identity
        // takes their place.
        return Quaternion.Normalize(q.LengthSquared() < 1e-4f ? Quaternion.Identity : q);
    }
}

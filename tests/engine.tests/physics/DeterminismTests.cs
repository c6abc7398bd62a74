/*
 * Builds the same seeded scene twice, steps it for 240 frames with a few random pushes and
 * compares the final poses bit by bit, once on a single thread and once with threading in
 * deterministic mode.
 */
using System.Numerics;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>A seeded pile of bodies stepped twice gives bit-identical poses.</summary>
public sealed class DeterminismTests
{
    private static float[] Run(int seed, bool threaded = false)
    {
        PhysicsSettings before = PhysicsSettings.Current;
        new PhysicsSettings { Multithreaded = threaded, Deterministic = threaded }.Apply();
        using var rig = new PhysicsRig(seed);
        // The changed settings are needed only while the rig is built, and are put back at once so
        // that other tests don't inherit them.
        before.Apply();
        PhysicsRig.Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            // The order of the random draws is part of the scene: an extra draw here shifts all
            // the later ones.
            Vector3 at = new(Random.Range(-3f, 3f), Random.Range(1f, 8f), Random.Range(-3f, 3f));
            Rigidbody rb = i % 3 == 0 ? PhysicsRig.Cube("c" + i, at, Random.Range(0.5f, 3f)) : PhysicsRig.Ball("b" + i, at, Random.Range(0.5f, 3f), 0.4f);
            rb.AngularVelocity = Random.OnUnitSphere * 3f;
            bodies.Add(rb);
        }

        var poses = new List<float>();
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % 40 == 0)
            {
                // Pushes bodies 0 to 5, at frames 0, 40 and so on up to 200.
                bodies[frame / 40].AddForce(Random.InsideUnitSphere * 50f, ForceMode.Impulse);
            }

            rig.Step();
        }

        foreach (Rigidbody rb in bodies)
        {
            Vector3 p = rb.Transform.Position;
            Quaternion q = rb.Transform.Rotation;
            poses.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W });
        }

        return poses.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_seed_and_pushes_give_identical_positions(bool threaded)
    {
        float[] first = Run(7, threaded);
        float[] second = Run(7, threaded);
        // Comparing bits allows no tolerance, and even 0 and -0 count as different.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
        // Another seed must end differently, or a scene that ignored its seed would pass too.
        Assert.NotEqual(first, Run(8));
    }
}

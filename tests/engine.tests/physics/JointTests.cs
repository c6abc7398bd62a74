/*
 * Hangs rods from joints, loads them for a fixed number of frames, and checks both the angles
 * reached and the gap between the joined ends. Rod places its origin at its middle, so local (0,
 * 0.5, 0) is the top end, where the joints are anchored, and (0, -0.5, 0) is the bottom end, where
 * pushes go in. A joint given no connected body holds its rod to a fixed point in the world. Loops
 * record the worst value over the run, because a brief overshoot could be gone by the last frame.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>Joints: limits under load, how far the anchors drift apart, surviving a body's absence, no self-contacts.</summary>
public sealed class JointTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A 1 m rod of the mass, hanging with its top at the point (its origin at its middle).</summary>
    private static Rigidbody Rod(string name, Vector3 top, float mass = 1f)
    {
        var go = new GameObject(name);
        // The box is 1 m tall and centred on the origin, so the origin goes half a metre below the
        // requested top. Rods with tops at y = 4 and y = 3 therefore meet end to end.
        go.Transform.Position = top - new Vector3(0, 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>Tilt of a rod's axis from straight down, degrees, signed: positive when its bottom swings toward −z.</summary>
    private static float SwingAboutX(Rigidbody rod)
    {
        Vector3 down = -rod.Transform.Up;
        // The two minus signs turn this into Atan2(Up.Z, Up.Y), the turn about +x. At 30° Up is
        // (0, 0.87, 0.5), which gives +30, while the bottom end points toward −z.
        return MathF.Atan2(-down.Z, -down.Y) * 180f / MathF.PI;
    }

    /// <summary>
    /// A push toward +z swings the bottom to the negative side and meets the -10° limit; a push
    /// toward −z meets the 30° one.
    /// </summary>
    [Theory]
    [InlineData(1f, -10f)]
    [InlineData(-1f, 30f)]
    public void A_hinge_stops_at_its_limits_under_a_steady_push(float pushZ, float limit)
    {
        Rigidbody rod = Rod("rod", new Vector3(0, 3, 0));
        HingeJoint hinge = rod.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0, 0.5f, 0);
        hinge.Axis = Vector3.UnitX;
        hinge.MinAngle = -10f;
        hinge.MaxAngle = 30f;
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            // The push is renewed each frame and far outweighs gravity: at 30° it turns the rod
            // with about 35 N·m against 2.5, so the rod stays pressed on its limit.
            rod.AddForceAtPosition(new Vector3(0, 0, pushZ * 40f), rod.Transform.TransformPoint(new Vector3(0, -0.5f, 0)));
            _rig.Step();
            worst = MathF.Max(worst, MathF.Abs(SwingAboutX(rod)));
            Assert.True(hinge.Separation < 0.02f, $"hinge pulled {hinge.Separation} m apart");
        }

        Assert.InRange(SwingAboutX(rod), limit - 4f, limit + 4f);
        // The joint's own angle must agree in sign as well as size with the one measured from the
        // transform.
        Assert.InRange(hinge.Angle, limit - 4f, limit + 4f);
        Assert.True(worst < MathF.Abs(limit) + 6f, $"swung to {worst}°");

        // It turns about its axis only: no sideways swing.
        Assert.True(MathF.Abs(rod.Transform.Up.X) < 0.02f, $"up axis {rod.Transform.Up}");
    }

    [Fact]
    public void A_socket_holds_its_cone_and_twist_while_pushed_and_twisted()
    {
        Rigidbody rod = Rod("rod", new Vector3(0, 3, 0));
        BallSocketJoint socket = rod.GameObject.AddComponent<BallSocketJoint>();
        socket.Anchor = new Vector3(0, 0.5f, 0);
        socket.Axis = Vector3.UnitY;
        socket.SwingLimit = 40f;
        socket.TwistMin = -15f;
        socket.TwistMax = 15f;
        float worstSwing = 0f;
        float worstTwist = 0f;
        for (int i = 0; i < 150; i++)
        {
            rod.AddForceAtPosition(new Vector3(30f, 0, 20f), rod.Transform.TransformPoint(new Vector3(0, -0.5f, 0)));
            rod.AddTorque(rod.Transform.Up * 3f);
            _rig.Step();
            // The clamp keeps rounding from handing Acos a value just above 1, which would give
            // NaN.
            float swing = MathF.Acos(Math.Clamp(rod.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI;
            worstSwing = MathF.Max(worstSwing, swing);

            // Twist: the rod's forward axis turned about its own up axis, measured against the rest forward
            // carried along by the swing alone.
            Quaternion swingOnly = FromTo(Vector3.UnitY, rod.Transform.Up);
            Vector3 restForward = Vector3.Transform(Vector3.UnitZ, swingOnly);
            Vector3 forward = rod.Transform.Forward;
            // The cross product along the up axis gives the sine and the dot product the cosine,
            // so Atan2 keeps the sign. A 15° twist gives about 0.26 and 0.97.
            float twist = MathF.Atan2(Vector3.Dot(Vector3.Cross(restForward, forward), rod.Transform.Up), Vector3.Dot(restForward, forward)) * 180f / MathF.PI;
            worstTwist = MathF.Max(worstTwist, MathF.Abs(twist));
        }

        // The lower bounds prove the load really reached the 40° and 15° limits; without them a
        // rod that hardly moved would pass.
        Assert.True(worstSwing > 35f && worstSwing < 46f, $"swing reached {worstSwing}°");
        Assert.True(worstTwist > 10f && worstTwist < 21f, $"twist reached {worstTwist}°");
        Assert.True(socket.Separation < 0.02f, $"socket {socket.Separation} m apart");
    }

    [Fact]
    public void A_heavy_chain_stays_together_under_a_swinging_load()
    {
        // The heavy rod is at the top and takes the pushes, so the light rods below are dragged
        // along through their joints.
        Rigidbody top = Rod("top", new Vector3(0, 4, 0), mass: 6f);
        top.GameObject.AddComponent<BallSocketJoint>().Anchor = new Vector3(0, 0.5f, 0);
        Rigidbody middle = Rod("middle", new Vector3(0, 3, 0));
        HingeJoint knee = middle.GameObject.AddComponent<HingeJoint>();
        knee.ConnectedBody = top;
        knee.Anchor = new Vector3(0, 0.5f, 0);
        knee.MinAngle = -5f;
        knee.MaxAngle = 120f;
        Rigidbody bottom = Rod("bottom", new Vector3(0, 2, 0));
        FixedJoint foot = bottom.GameObject.AddComponent<FixedJoint>();
        foot.ConnectedBody = middle;
        foot.Anchor = new Vector3(0, 0.5f, 0);
        float worst = 0f;
        for (int i = 0; i < 240; i++)
        {
            // Pushes for the first 20 frames of every 60: frames 0 to 19, 60 to 79, 120 to 139 and
            // 180 to 199. The chain swings freely in between.
            if (i % 60 < 20)
            {
                top.AddForce(new Vector3(0, 0, 200f));
            }

            _rig.Step();
            worst = MathF.Max(worst, MathF.Max(knee.Separation, foot.Separation));
        }

        Assert.True(worst < 0.03f, $"joints drifted {worst} m apart");
        // Measures the gap again from the rods' own ends, independently of what the joint reports
        // as its separation.
        Assert.True(Vector3.Distance(middle.Transform.TransformPoint(new Vector3(0, -0.5f, 0)), bottom.Transform.TransformPoint(new Vector3(0, 0.5f, 0))) < 0.03f);
        // A dot product of 0.99 allows about 8° between the two rods.
        Assert.True(Vector3.Dot(middle.Transform.Up, bottom.Transform.Up) > 0.99f, "the fixed joint let the foot turn");
    }

    [Fact]
    public void A_joint_comes_back_in_its_rest_pose_after_its_bodies_leave_the_world_and_after_a_new_collider()
    {
        Rigidbody top = Rod("top", new Vector3(0, 4, 0));
        top.GameObject.AddComponent<BallSocketJoint>().Anchor = new Vector3(0, 0.5f, 0);
        Rigidbody bottom = Rod("bottom", new Vector3(0, 3, 0));
        HingeJoint hinge = bottom.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = top;
        hinge.Anchor = new Vector3(0, 0.5f, 0);
        _rig.Step(10);
        Assert.True(hinge.IsBuilt);

        // Switched off, the lower rod stays where it was while the upper one swings away.
        bottom.GameObject.SetActive(false);
        top.AddForce(new Vector3(0, 0, 30f), ForceMode.Impulse);
        _rig.Step(20);
        bottom.GameObject.SetActive(true);
        // The joint has 90 frames to draw the rods back together, as the upper one has swung off
        // in the meantime.
        _rig.Step(90);
        Assert.True(hinge.IsBuilt);
        Assert.True(hinge.Separation < 0.02f, $"apart by {hinge.Separation} m after coming back");

        // The upper body leaving breaks the Jitter constraints too; they are made again.
        top.Enabled = false;
        _rig.Step(2);
        Assert.False(hinge.IsBuilt);
        top.Enabled = true;
        _rig.Step(60);
        Assert.True(hinge.IsBuilt && hinge.Separation < 0.02f, $"apart by {hinge.Separation} m");

        // A collider added low on the rod moves its centre of mass; the joint keeps its anchor on the rod.
        var weight = new GameObject("weight");
        weight.Transform.SetParent(bottom.Transform, false);
        weight.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        weight.AddComponent<SphereCollider>().Radius = 0.3f;
        _rig.Step(90);
        // Taken from the rods' geometry, so an anchor that shifted along with the centre of mass
        // would show up as a gap.
        Vector3 hingeOnTop = top.Transform.TransformPoint(new Vector3(0, -0.5f, 0));
        Vector3 hingeOnBottom = bottom.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(hingeOnTop, hingeOnBottom) < 0.02f, $"anchors {hingeOnTop} and {hingeOnBottom}");
    }

    [Fact]
    public void Moving_the_root_of_a_jointed_figure_carries_every_body_without_a_kick()
    {
        var root = new GameObject("figure");
        Rigidbody top = Rod("top", new Vector3(0, 4, 0));
        top.Transform.SetParent(root.Transform, true);
        top.UseGravity = false;
        Rigidbody bottom = Rod("bottom", new Vector3(0, 3, 0));
        bottom.Transform.SetParent(root.Transform, true);
        bottom.UseGravity = false;
        // Sets the figure moving before the teleport, so the later checks cover bodies in motion
        // and not just resting ones.
        bottom.AddForce(new Vector3(0, 0, 1f), ForceMode.Impulse);
        HingeJoint hinge = bottom.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = top;
        hinge.Anchor = new Vector3(0, 0.5f, 0);
        _rig.Step(30);
        root.Transform.Position = new Vector3(20, 0, 0);
        _rig.Step(30);
        Assert.InRange(bottom.WorldCenterOfMass.X, 19.9f, 20.1f);
        Assert.InRange(top.WorldCenterOfMass.X, 19.9f, 20.1f);
        // Had the 20 m jump been read as motion within one 1/60 s step, the speed would be 1200
        // m/s.
        Assert.True(bottom.Velocity.Length() < 1f && top.Velocity.Length() < 1f, $"velocities {top.Velocity} {bottom.Velocity}");
        Assert.True(hinge.Separation < 0.01f);
    }

    [Fact]
    public void Joined_bodies_pass_through_each_other_while_others_still_collide()
    {
        PhysicsRig.Floor();
        Rigidbody a = PhysicsRig.Cube("a", new Vector3(0, 0.5f, 0));
        // The cubes start half a metre inside each other, where ordinary contacts would drive them
        // about 1 m apart, as happens to c and d below.
        Rigidbody b = PhysicsRig.Cube("b", new Vector3(0.5f, 0.5f, 0));
        ContactLog log = a.GameObject.AddComponent<ContactLog>();
        BallSocketJoint socket = b.GameObject.AddComponent<BallSocketJoint>();
        socket.ConnectedBody = a;
        // Limits this wide leave the joint holding just the anchor point, so an angle limit does
        // not interfere with the pair.
        socket.SwingLimit = 180f;
        socket.TwistMin = -180f;
        socket.TwistMax = 180f;
        _rig.Step(60);
        Assert.DoesNotContain(log.Hits, h => h.Collider == "b");
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < 0.55f, "the joined pair pushed itself apart");

        // Overlapping, but not joined: pushed apart.
        Rigidbody c = PhysicsRig.Cube("c", new Vector3(3f, 0.5f, 0));
        Rigidbody d = PhysicsRig.Cube("d", new Vector3(3.5f, 0.5f, 0));
        _rig.Step(60);
        Assert.True(Vector3.Distance(c.Transform.Position, d.Transform.Position) > 0.9f);

        // Taking the joint away lets the pair touch again.
        socket.Enabled = false;
        _rig.Step(30);
        Assert.Contains(log.Hits, h => h.Collider == "b");
    }

    /// <summary>
    /// Shortest turn from one unit vector to another. The cross product and 1 + cosine are the
    /// quaternion of that turn before scaling: at 90° both parts have length 1 and normalise to
    /// 0.71 each. Opposite vectors leave no axis and a w near 0, so a half turn about x is used,
    /// which suits the from vector passed here, UnitY.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 axis = Vector3.Cross(from, to);
        float w = 1f + Vector3.Dot(from, to);
        return w < 1e-6f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) : Quaternion.Normalize(new Quaternion(axis, w));
    }
}

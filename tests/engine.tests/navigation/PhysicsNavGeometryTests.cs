/*
 * Checks what PhysicsNavGeometry turns colliders into and what a navigation mesh baked from them
 * allows. The first tests place colliders at distinct x positions, run Collect and look each solid
 * up again with At, so x serves as the key between object and result. The later ones build
 * PhysicsCourse, bake it by loading a scene, by stepping the engine with an agent present or by
 * calling BakeScene, and then query the mesh or walk along a computed path. Objects are made live
 * in the running engine unless a scene factory builds them detached.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>The physics colliders as the navigation bake sees them, and paths over a course baked from them.</summary>
public sealed class PhysicsNavGeometryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// runner, which Dispose ends afterwards.
    /// </summary>
    private readonly EngineRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// With no arguments this reads the whole scene through a source with default layers; a root
    /// narrows it to that subtree.
    /// </summary>
    private static List<NavSolid> Collect(Transform? root = null, PhysicsNavGeometry? source = null)
    {
        var solids = new List<NavSolid>();
        (source ?? new PhysicsNavGeometry()).Collect(root, solids);
        return solids;
    }

    /// <summary>The solid centred at x (each test object stands at its own x), or null.</summary>
    private static NavSolid? At(List<NavSolid> solids, float x)
    {
        // Null means no solid stands at x, which the tests read as "this collider was left out".
        NavSolid? found = null;
        foreach (NavSolid s in solids)
        {
            if (MathF.Abs(s.Center.X - x) < 1e-3f)
            {
                // A second solid at the same x fails here, so a collider reported twice can't pass
                // as one.
                Assert.Null(found);
                found = s;
            }
        }

        return found;
    }

    /// <summary>
    /// A unit box raised by 0.5 stands with its underside at height 0. Callers space them 2 m
    /// apart, which leaves 1 m between neighbours.
    /// </summary>
    private static GameObject Box(float x, string name = "box") => PhysicsCourse.Box(name, new Vector3(x, 0.5f, 0f), Vector3.One);

    /// <summary>
    /// Puts one collider of each kind in a row and compares the outcome with a table keyed by x.
    /// The scene is stepped first, because the turned door becomes a moving body only through
    /// physics; the collection has to come after that.
    /// </summary>
    [Fact]
    public void Each_collider_counts_as_floor_blocker_moving_hazard_or_nothing()
    {
        Box(0f, "static floor");
        Box(2f, "trigger").GetComponent<BoxCollider>()!.IsTrigger = true;
        Box(4f, "crate").AddComponent<Rigidbody>();
        GameObject kinematic = Box(6f, "lift");
        kinematic.AddComponent<Rigidbody>().IsKinematic = true;
        Box(8f, "rotator").AddComponent<NavMeshIgnore>();
        Box(10f, "bumper").AddComponent<NavMeshIgnore>().Blocks = true;
        GameObject inactive = Box(12f, "spare");
        inactive.SetActive(false);
        Box(14f, "switched off").GetComponent<BoxCollider>()!.Enabled = false;
        GameObject water = Box(16f, "pond");
        water.Layer = LayerMask.NameToLayer("Water");
        GameObject ui = Box(18f, "panel");
        ui.Layer = LayerMask.NameToLayer("UI");
        // Made just like the static floor at x = 0, with no Rigidbody or marker. Only the turn
        // between the two steps makes it a moving hazard.
        GameObject swinging = Box(20f, "swinging door");
        var body = new GameObject("contestant");
        body.AddComponent<Rigidbody>();
        // The hand has a collider but no Rigidbody of its own; the one on its parent is enough to
        // leave it out, as with the crate.
        GameObject hand = Box(22f, "hand");
        hand.Transform.SetParent(body.Transform, true);
        var hazard = new GameObject("hammer");
        hazard.AddComponent<NavMeshIgnore>();
        // The marker sits on the parent alone, so this expects NavMeshIgnore to reach colliders
        // further down the hierarchy.
        GameObject head = Box(24f, "hammer head");
        head.Transform.SetParent(hazard.Transform, true);
        Box(26f, "door").AddComponent<NavMeshObstacle>();

        // Game code turns the door; from the next physics step physics carries it as a moving body.
        _run.Step();
        swinging.Transform.Rotation = Quat.Euler(0f, 10f, 0f);
        _run.Step();

        // The two masks act differently: a layer missing from Layers drops the collider altogether
        // (the panel at 18), while one missing from FloorLayers keeps it as a solid that is no
        // floor (the pond at 16).
        var source = new PhysicsNavGeometry
        {
            Layers = ~LayerMask.GetMask("UI"),
            FloorLayers = ~LayerMask.GetMask("Water"),
        };
        List<NavSolid> solids = Collect(source: source);

        // (x, present, floor, moving hazard)
        (float X, bool Present, bool Floor, bool Moving)[] expected =
        {
            (0f, true, true, false),
            (2f, false, false, false),
            (4f, false, false, false),
            (6f, true, false, true),
            (8f, true, false, true),
            (10f, true, false, false),
            (12f, false, false, false),
            (14f, false, false, false),
            (16f, true, false, false),
            (18f, false, false, false),
            (20f, true, false, true),
            (22f, false, false, false),
            (24f, true, false, true),
            (26f, true, true, false),
        };
        foreach ((float x, bool present, bool floor, bool moving) in expected)
        {
            NavSolid? s = At(solids, x);
            Assert.True(present == s.HasValue, $"solid at x = {x}: present {s.HasValue}, expected {present}");
            // Floor and moving are compared only for solids that are present, so those columns
            // carry no meaning in the rows marked absent.
            if (s is NavSolid solid)
            {
                Assert.True(floor == solid.CountsAsFloor, $"solid at x = {x}: floor {solid.CountsAsFloor}");
                Assert.True(moving == solid.IsMovingHazard, $"solid at x = {x}: moving {solid.IsMovingHazard}");
            }
        }

        // The table has eight present rows (0, 6, 8, 10, 16, 20, 24 and 26). The total also
        // catches a solid at an x the table doesn't list, which the loop would miss.
        Assert.Equal(8, solids.Count);
    }

    /// <summary>
    /// Gives each shape a scale, turn or direction that changes its result, and keeps them 10 m
    /// apart so that At can tell them apart by world x.
    /// </summary>
    [Fact]
    public void Shapes_are_given_in_world_space_as_physics_builds_them()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var boxObject = new GameObject("box");
        boxObject.Transform.SetParent(parent.Transform, false);
        BoxCollider box = boxObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 3f);
        // Scaled by 2 the offset is (0, 0, 2), and the 90° turn makes it (2, 0, 0), so the centre
        // lands at x = 10 + 2 = 12 and not at the parent's 10.
        box.Center = new Vector3(0f, 0f, 1f);

        var sphereObject = new GameObject("ball");
        sphereObject.Transform.Position = new Vector3(20f, 1f, 0f);
        sphereObject.Transform.LocalScale = new Vector3(1f, 3f, 2f);
        sphereObject.AddComponent<SphereCollider>().Radius = 0.5f;

        var capsuleObject = new GameObject("log");
        capsuleObject.Transform.Position = new Vector3(30f, 1f, 0f);
        capsuleObject.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        CapsuleCollider capsule = capsuleObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        // Direction 0 lays the capsule along x, so the x scale of 2 stretches its height and
        // leaves the radius to the other two axes, both 1.
        capsule.Direction = 0;

        var cylinderObject = new GameObject("drum");
        cylinderObject.Transform.Position = new Vector3(40f, 1f, 0f);
        CylinderCollider cylinder = cylinderObject.AddComponent<CylinderCollider>();
        cylinder.Radius = 0.75f;
        cylinder.Height = 3f;
        cylinder.Direction = 2;

        List<NavSolid> solids = Collect();

        // Box: the parent's turn takes the local +z centre offset (scaled to 2 m) to +x.
        NavSolid b = At(solids, 12f)!.Value;
        Assert.Equal(NavShape.Box, b.Shape);
        Assert.Equal(new Vector3(12f, 0f, 0f), b.Center, new Near(1e-4f));
        // These equal the numbers given as Size only because the parent's scale of 2 cancels the
        // halving: (1, 2, 3) × 2 / 2.
        Assert.Equal(new Vector3(1f, 2f, 3f), b.HalfExtents, new Near(1e-4f));
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), b.Rotation) < 0.01f);

        // Sphere: the largest axis of the scale.
        NavSolid s = At(solids, 20f)!.Value;
        Assert.Equal(NavShape.Sphere, s.Shape);
        // Radius 0.5 times the largest of the scales 1, 3 and 2 gives 1.5.
        Assert.Equal(1.5f, s.Radius, 4);

        // Capsule along x, 4 m × 2 long with radius 0.5: a straight part of 7 m, laid along world x.
        NavSolid c = At(solids, 30f)!.Value;
        Assert.Equal(NavShape.Capsule, c.Shape);
        Assert.Equal(0.5f, c.Radius, 4);
        // HalfHeight leaves out the round caps: 4 × 2 = 8 m overall, less 2 × 0.5 for the caps, is
        // 7 m, and half of that is 3.5.
        Assert.Equal(3.5f, c.HalfHeight, 4);
        // A solid's own axis is its local y, so the rotation must carry y onto x. Either sign will
        // do, since both ends are alike.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitY, c.Rotation).X), 4);

        // Cylinder along z: half height 1.5 m, its axis along world z.
        NavSolid d = At(solids, 40f)!.Value;
        Assert.Equal(NavShape.Cylinder, d.Shape);
        Assert.Equal(0.75f, d.Radius, 4);
        // A cylinder has no caps to take off, so this is simply half of the height 3.
        Assert.Equal(1.5f, d.HalfHeight, 4);
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitY, d.Rotation).Z), 4);

        // A subtree gives only what lies under it.
        List<NavSolid> under = Collect(parent.Transform);
        Assert.Single(under);
        Assert.Equal(NavShape.Box, under[0].Shape);
    }

    /// <summary>
    /// The course stays inactive until a component's Awake switches it on. Inactive colliders
    /// aren't collected, so a mesh can exist here only if the bake runs after Awake.
    /// </summary>
    [Fact]
    public void A_scene_with_agents_bakes_its_colliders_after_Awake_with_no_set_up()
    {
        var scenes = new CodeScenes().Add("course", () =>
        {
            List<GameObject> course = PhysicsCourse.Build(detached: true);
            var holder = new GameObject("course holder", null);
            foreach (GameObject part in course)
            {
                part.Transform.SetParent(holder.Transform, true);
            }

            holder.SetActive(false);
            GameObject manager = CodeScenes.Detached("manager");
            // The field is set after AddComponent returns, so this relies on a detached object's
            // Awake waiting for the scene to load; run any earlier, it would find course null.
            manager.AddComponent<Activator>().course = holder;
            GameObject bot = CodeScenes.Detached("bot");
            bot.Transform.Position = new Vector3(5f, 0f, 5f);
            bot.AddComponent<NavMeshAgent>();
            return new[] { holder, manager, bot };
        });
        _run.Runtime.SceneSource = scenes;
        _run.Load("course");

        NavMeshSystem nav = _run.Runtime.GetSystem<NavMeshSystem>()!;
        Assert.NotNull(nav);
        Assert.True(nav.HasMesh);
        NavMeshAgent agent = GameObject.Find("bot")!.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.IsOnNavMesh);
        // This point lies beyond the wall from the bot, so the mesh has to reach through the
        // doorway and not just cover the agent's half.
        Assert.True(nav.IsOnMesh(new Vector3(5f, 0f, 15f), 0.05f));
        Assert.False(nav.IsOnMesh(new Vector3(5f, 3f, PhysicsCourse.WallZ), 0.5f), "a wall's top is not reachable ground");
        Assert.Contains(_run.Log, l => l.Text.StartsWith("Navigation mesh of scene 'course'", StringComparison.Ordinal));
    }

    /// <summary>
    /// No scene is loaded here. The mesh must be missing until a step runs with the agent in place,
    /// and must then be kept.
    /// </summary>
    [Fact]
    public void A_scene_built_in_code_is_baked_on_the_first_frame_that_has_an_agent()
    {
        PhysicsCourse.Build();
        var bot = new GameObject("bot");
        bot.Transform.Position = new Vector3(5f, 0f, 5f);
        NavMeshAgent agent = bot.AddComponent<NavMeshAgent>();
        NavMeshSystem nav = _run.Runtime.GetSystem<NavMeshSystem>()!;
        Assert.False(nav.HasMesh);
        _run.Step();
        Assert.True(nav.HasMesh);
        Assert.True(agent.IsOnNavMesh);
        // Bakes are counted by their log lines. The count after the first step is the baseline,
        // and five more steps must not add to it.
        int bakes = _run.Log.Count(l => l.Text.StartsWith("Navigation mesh of", StringComparison.Ordinal));
        _run.Step(5);
        Assert.Equal(bakes, _run.Log.Count(l => l.Text.StartsWith("Navigation mesh of", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each case gives a start (x, z), an end (x, z), whether the path must use the doorway, and a
    /// corner count. A count of 2 means exactly two, a straight line; a higher one is a minimum.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 5f, 15f, true, 4)] // through the doorway: round a jamb in and out
    [InlineData(25f, 15f, 3f, 18f, false, 2)] // along the far side: straight
    [InlineData(22f, 2f, 22f, 8f, false, 4)] // round the end of the free-standing wall
    [InlineData(28f, 2f, 2f, 18f, true, 4)] // round the free wall, then through the doorway
    public void Paths_on_the_baked_course_go_around_walls_and_through_the_doorway(float ax, float az, float bx, float bz, bool throughDoor, int minCorners)
    {
        PhysicsCourse.Build();

        // Clutter that is no course, each enough to shut the doorway if it counted: a loose crate in front
        // of it and a turning bar marked as a hazard across it.
        PhysicsCourse.Box("crate", new Vector3(15f, 0.5f, 9f), new Vector3(1f, 1f, 1f)).AddComponent<Rigidbody>();
        // The bar spans x from 13.5 to 16.5, wider than the doorway, just behind the wall's far
        // face at z = 10.2. As a moving hazard it is collected, yet it must not close the way.
        PhysicsCourse.Box("rotator", new Vector3(15f, 0.5f, 10.6f), new Vector3(3f, 1f, 0.4f)).AddComponent<NavMeshIgnore>();
        // There is no agent in this scene, so the bake is asked for directly.
        NavMeshSystem nav = NavMeshSystem.For(_run.Runtime);
        Assert.True(nav.BakeScene());

        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        IReadOnlyList<Vector3> corners = path.Corners;
        Assert.Equal(new Vector3(bx, 0f, bz), corners[^1], new Near(0.01f));

        bool crossed = false;
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 a = corners[i - 1];
            Vector3 b = corners[i];
            // Samples 41 points along each segment, because corners that keep their distance don't
            // prove that the line between them clears a jamb. A margin of 0.45 m leaves x from
            // 14.45 to 15.55 in the doorway.
            for (int k = 0; k <= 40; k++)
            {
                Vector3 p = Vector3.Lerp(a, b, k / 40f);
                Assert.True(PhysicsCourse.WallClearance(p) > 0.45f, $"the path passes {PhysicsCourse.WallClearance(p):0.00} m from a wall at {p}");
            }

            // The product is negative only when the ends lie strictly on opposite sides of the
            // wall line, which also keeps b.Z - a.Z below from being zero.
            if ((a.Z - PhysicsCourse.WallZ) * (b.Z - PhysicsCourse.WallZ) < 0f)
            {
                // Finds x where the segment meets the wall line. From (14.5, 9) to (15.5, 11) it
                // is 14.5 + 1 × 1 / 2 = 15, inside the doorway.
                float x = a.X + ((b.X - a.X) * (PhysicsCourse.WallZ - a.Z) / (b.Z - a.Z));
                crossed |= x > PhysicsCourse.DoorMinX && x < PhysicsCourse.DoorMaxX;
            }
        }

        Assert.Equal(throughDoor, crossed);
        string shown = string.Join(" ", corners);
        Assert.True(minCorners == 2 ? corners.Count == 2 : corners.Count >= minCorners, shown);
    }

    /// <summary>
    /// Switches the course on from Awake; course must be assigned before that runs.
    /// </summary>
    private sealed class Activator : Behaviour
    {
        public GameObject? course;

        protected override void Awake() => course!.SetActive(true);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Nearness within a tolerance isn't transitive, so no position-based hash could agree with
        /// Equals. One constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

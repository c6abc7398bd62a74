using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>
/// One bot at a time on a small course: a 40 × 40 floor around the origin, baked for navigation and solid for
/// physics, its top at height 0. The match manager is a disabled component (its set-up and steps never run):
/// a plain holder of the fields a bot reads, which the tests set. The player is an object tagged "Player"
/// with a disabled <see cref="MyPlayer"/> whose tag the tests set. Bots float (no gravity) with their feet on
/// the floor (transform at height 1, agent base offset 1); contestants have the children Body (0), Tag (1)
/// and Face (2).
/// </summary>
internal sealed class BotRig : IDisposable
{
    public const float FootHeight = 1f;

    /// <summary>The tag course's bounds (entry 0, entry 1): east of the origin, x from 5 to 8.</summary>
    public static readonly Vector3[] TagBounds = { new(5f, 0f, -6f), new(8f, 3f, 6f) };

    /// <summary>The memory floor's bounds: west of the origin, apart from the tag ones.</summary>
    public static readonly Vector3[] FloorBounds = { new(-8f, 0f, -6f), new(-5f, 2f, 6f) };

    private readonly NavGeometryList _geometry = new();
    private int _bots;

    public BotRig(int seed = 1)
    {
        Run = SceneRunner.ForGame(seed);
        _geometry.Add(NavSolid.BoxFromBounds(new Vector3(-20f, -1f, -20f), new Vector3(20f, 0f, 20f)));
        Nav = Run.Runtime.AddSystem(new NavMeshSystem(_geometry, new NavBakeSettings { CellSize = 0.25f }));
        Assert.True(Nav.BakeScene(), "the bake made no mesh");

        GameObject floor = Run.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        GameObject managerObject = Run.Create("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        Manager.Enabled = false;
        Manager.allSkins = new SkinsManager();
        Manager.allSkins.materials.Add(ArtLibrary.GetMaterial("skins/0"));
        Manager.allSkins.faces.Add(ArtLibrary.GetSprite("faces/0"));
        Manager.multiTagMapBounds = (Vector3[])TagBounds.Clone();
        Manager.fallingFloorMapBounds = (Vector3[])FloorBounds.Clone();

        GameObject player = Run.Create("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, FootHeight, -15f);
        Player = player.AddComponent<MyPlayer>();
        Player.Enabled = false;
        Manager.player = player;

        Objective = Run.Create("Objective").Transform;
        Objective.Position = new Vector3(0f, 0f, 12f);
        Manager.objective = Objective;
    }

    public SceneRunner Run { get; }

    public NavMeshSystem Nav { get; }

    public GameManager Manager { get; }

    public MyPlayer Player { get; }

    public Transform Objective { get; }

    public static Rigidbody Body(Component c) => c.GameObject.GetComponent<Rigidbody>()!;

    public static NavMeshAgent Agent(AI bot) => bot.GameObject.GetComponent<NavMeshAgent>()!;

    public static AgentController Controls(AI bot) => bot.GameObject.GetComponent<AgentController>()!;

    /// <summary>
    /// A bot standing at (x, z) with the mode <paramref name="mode"/> set on it; with a movement controller
    /// only when asked (without one nothing but the test moves the body). Not yet set up: step a frame.
    /// </summary>
    public AI Bot(float x, float z, Action<AI> mode, bool controller = false, bool hasTag = false)
    {
        GameObject go = Run.Create($"Bot {_bots++}");
        go.Tag = "AIAction";
        go.Transform.Position = new Vector3(x, FootHeight, z);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 50f;
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        GameObject body = Child(go, "Body");
        body.AddComponent<MeshRenderer>();
        Child(go, "Tag");
        GameObject face = Child(go, "Face");
        face.AddComponent<SpriteRenderer>();
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.BaseOffset = FootHeight;
        if (controller)
        {
            go.AddComponent<AgentController>();
        }

        AI bot = go.AddComponent<AI>();
        bot.skinObj = body;
        bot.faceObj = face;
        bot.childTagObjOrder = 1;
        bot.hasTag = hasTag;
        mode(bot);
        return bot;
    }

    /// <summary>A plain object at a point on the floor (a chase candidate, a tile).</summary>
    public Transform Point(string name, Vector3 at)
    {
        Transform t = Run.Create(name).Transform;
        t.Position = at;
        return t;
    }

    /// <summary>A collision as the physics layer reports it: from the other collider, one contact point.</summary>
    public static Collision Hit(Collider other, Vector3 point)
    {
        var c = new Collision();
        c.Fill(other, Vector3.Zero, Vector3.Zero, new[] { new ContactPoint(point, Vector3.UnitY, 0f) }, flip: false);
        return c;
    }

    public void Dispose()
    {
        Run.Dispose();
    }

    private GameObject Child(GameObject parent, string name)
    {
        GameObject child = Run.Create(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}

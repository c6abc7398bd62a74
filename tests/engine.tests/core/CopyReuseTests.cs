using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>
/// Copies of a template marked to reuse them: a destroyed copy comes back from a later Instantiate as a new copy
/// would be, field for field and event for event, and only when it is safe to hand out.
/// </summary>
public sealed class CopyReuseTests : IDisposable
{
    /// <summary>
    /// Frames after which bodies made ready are asleep, and so handed out: the library puts them to sleep at its
    /// next step, and a runner's first frame takes none.
    /// </summary>
    private const int SettleFrames = 3;

    private static readonly List<string> _journal = new();

    private EngineRunner _run = new();

    public CopyReuseTests() => _journal.Clear();

    public void Dispose() => _run.Dispose();

    /// <summary>A shot's behaviour with content members, private state changed by play and an initialised list.</summary>
    public sealed class ShotLog : Behaviour
    {
        public float push = 40f;
        public Transform? skin;
        public GameObject? outside;
        public int[] marks = { 1, 2 };

        private readonly List<int> _contactFrames = new();
        private int _fixedSteps;
        private bool _landed;

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start() => Note($"Start steps {_fixedSteps} contacts {_contactFrames.Count} landed {_landed}");

        protected override void FixedUpdate() => _fixedSteps++;

        protected override void OnCollisionEnter(Collision collision)
        {
            _landed = true;
            _contactFrames.Add(Time.FrameCount);
            Note($"hit {collision.GameObject.Name} after {_fixedSteps} steps");
        }

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");

        private void Note(string what) => _journal.Add($"{Time.FrameCount} {Name} {what}");
    }

    /// <summary>Destroys its own object from inside a hook.</summary>
    public sealed class SelfDestroy : Behaviour
    {
        public bool immediately;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (immediately)
            {
                GameObject.DestroyImmediate(GameObject);
            }
            else
            {
                GameObject.Destroy(GameObject);
            }
        }
    }

    [Fact]
    public void Reused_shots_play_out_exactly_as_new_copies_do()
    {
        (string fresh, List<GameObject> freshShots) = PlayShots(reuse: false);
        Reset();
        (string reused, List<GameObject> reusedShots) = PlayShots(reuse: true);

        Assert.Equal(3, freshShots.Distinct().Count());
        Assert.Single(reusedShots.Distinct());
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void Shots_fired_from_copies_and_bodies_made_ready_play_out_as_new_copies_do_with_the_same_ids()
    {
        (string fresh, _) = PlayShots(reuse: false, settle: true);
        Reset();
        (string ready, List<GameObject> readyShots) = PlayShots(reuse: true, settle: true, ready: 2);

        Assert.Single(readyShots.Distinct());
        Assert.Equal(fresh, ready);
    }

    [Fact]
    public void A_shot_is_taken_from_the_ready_ones_only_when_no_destroyed_copy_waits()
    {
        (GameObject template, _) = ShotTemplate(reuse: true);
        template.KeepCopiesReady(2);
        Engine.Physics.Physics.KeepBodiesReady(2);
        PhysicsWorld world = _run.Runtime.GetSystem<PhysicsWorld>()!;
        _run.Step(SettleFrames);
        Assert.Equal((2, 2), (_run.Runtime.Copies.Waiting(template), world.SpareCount));

        // Two in flight at once, before any is destroyed: both ready copies and both ready bodies are used, and the
        // ball's sphere made ahead with each copy.
        GameObject a = Fire(template);
        GameObject b = Fire(template);
        Assert.Equal((0, 0), (_run.Runtime.Copies.Waiting(template), world.SpareCount));
        Assert.All(new[] { a, b }, s => Assert.True(s.GetComponent<SphereCollider>()!.Shape!.MadeAhead));
        _run.Step(10);
        GameObject.Destroy(a);
        _run.Step();

        // The destroyed one comes back first; with none waiting, the next is a new copy.
        Assert.Same(a, Fire(template));
        GameObject c = Fire(template);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(template.Components.Select(x => x.GetType()), c.Components.Select(x => x.GetType()));
        Assert.False(c.GetComponent<SphereCollider>()!.Shape!.MadeAhead);
    }

    [Fact]
    public void Nothing_is_made_ahead_while_another_physics_world_lives()
    {
        // The library's id counter is the process's: put back while another world draws, it would hand that
        // world's ids out twice.
        (GameObject template, _) = ShotTemplate(reuse: true);
        PhysicsWorld world = _run.Runtime.GetSystem<PhysicsWorld>()!;
        using (var other = new PhysicsWorld())
        {
            template.KeepCopiesReady(2);
            Engine.Physics.Physics.KeepBodiesReady(2);
            Assert.Equal(0, world.SpareCount);
            _run.Step(SettleFrames);
            Assert.False(Fire(template).GetComponent<SphereCollider>()!.Shape!.MadeAhead);
        }

        Engine.Physics.Physics.KeepBodiesReady(2);
        Assert.Equal(2, world.SpareCount);
    }

    [Fact]
    public void A_reused_copy_has_every_field_of_every_object_and_component_as_a_new_copy_has()
    {
        (GameObject template, GameObject world) = ShotTemplate(reuse: true);
        GameObject first = Fire(template);
        _run.Step(40);
        int[] oldIds = Ids(first);
        GameObject.Destroy(first);
        _run.Step();

        // The kept one first, then a new one (nothing is left to reuse), both as Instantiate leaves them.
        GameObject reused = GameObject.Instantiate(template, new Vector3(20, 2, 0), Quaternion.Identity);
        GameObject fresh = GameObject.Instantiate(template, new Vector3(20, 2, 0), Quaternion.Identity);

        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        Assert.Equal(Fields(fresh, template, world), Fields(reused, template, world));

        // Drawn again, before the new copy's, as a new copy's would be.
        int[] ids = Ids(reused);
        Assert.All(ids.Zip(oldIds), p => Assert.True(p.First > p.Second));
        Assert.All(ids.Zip(Ids(fresh)), p => Assert.True(p.First < p.Second));
    }

    [Fact]
    public void A_reused_collider_takes_its_last_shape_back_under_a_new_id_resized_to_its_new_scale()
    {
        (GameObject template, _) = ShotTemplate(reuse: true);
        GameObject first = Fire(template);
        _run.Step(2);
        SphereCollider ball = first.GetComponent<SphereCollider>()!;
        ColliderShape shape = ball.Shape!;
        ulong oldId = shape.ShapeId;
        GameObject.Destroy(first);
        _run.Step();

        GameObject again = Fire(template);
        Assert.Same(first, again);
        Assert.Same(shape, ball.Shape);
        Assert.True(shape.ShapeId > oldId);
        Assert.Same(ball, shape.Collider);

        // Fired at twice the size, the kept sphere is resized, and it rests on the floor (top at 0.5) as a ball of radius 1.
        GameObject.Destroy(again);
        _run.Step();
        GameObject bigger = GameObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        bigger.Transform.LocalScale = new Vector3(2, 2, 2);
        bigger.SetActive(true);
        Assert.Same(first, bigger);
        Assert.Same(shape, ball.Shape);
        Assert.Equal((1f, 1f), (((Jitter2.Collision.Shapes.SphereShape)shape.OriginalShape).Radius, shape.Radius));
        _run.Step(150);
        Assert.Equal(1.5f, bigger.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_copy_destroyed_inside_its_own_hook_is_handed_out_again_only_from_the_next_frame()
    {
        foreach (bool immediately in new[] { false, true })
        {
            Reset();
            (GameObject template, _) = ShotTemplate(reuse: true);
            template.AddComponent<SelfDestroy>().immediately = immediately;
            GameObject shot = Fire(template);

            // Update comes after the physics events of its frame: a copy made there is made in the destroying frame.
            GameObject? sameFrame = null;
            Recorder watcher = _run.Create("watcher").AddComponent<Recorder>();
            watcher.onUpdate = _ => sameFrame ??= _journal.Exists(l => l.Contains(" Shot hit ", StringComparison.Ordinal)) ? GameObject.Instantiate(template) : null;
            _run.StepUntil(() => sameFrame != null, 120, "the shot destroying itself on landing");
            Assert.NotSame(shot, sameFrame);

            GameObject later = GameObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
            Assert.Same(shot, later);
            later.SetActive(true);
            _run.Step(2);
            Assert.Equal(
                new[] { "Awake", "OnEnable", "Start steps 0 contacts 0 landed False" },
                _journal.Where(l => l.Contains(" Shot ", StringComparison.Ordinal)).TakeLast(3).Select(l => l[(l.IndexOf(" Shot ", StringComparison.Ordinal) + 6)..]));
        }
    }

    [Fact]
    public void A_copy_destroyed_twice_and_with_a_delay_is_kept_once_and_the_delay_never_hits_its_next_life()
    {
        (GameObject template, _) = ShotTemplate(reuse: true);
        GameObject shot = Fire(template);
        _run.Step(2);
        GameObject.Destroy(shot, 0.5f);
        GameObject.Destroy(shot);
        GameObject.Destroy(shot);
        GameObject.DestroyImmediate(shot);
        _run.Step();
        Assert.Single(_journal, l => l.EndsWith(" Shot OnDestroy", StringComparison.Ordinal));

        GameObject a = Fire(template);
        GameObject b = Fire(template);
        Assert.Same(shot, a);
        Assert.NotSame(a, b);
        _run.StepSeconds(1f);
        Assert.False(a.IsDestroyed);
        Assert.Single(_journal, l => l.EndsWith(" Shot OnDestroy", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_changed_in_shape_is_not_reused()
    {
        (GameObject template, _) = ShotTemplate(reuse: true);
        foreach (Action<GameObject> change in new Action<GameObject>[]
                 {
                     s => s.AddComponent<Recorder>(),
                     s => GameObject.DestroyImmediate(s.Transform.GetChild(0).GameObject),
                     s => new GameObject("extra").Transform.SetParent(s.Transform),
                 })
        {
            GameObject shot = Fire(template);
            _run.Step();
            change(shot);
            GameObject.Destroy(shot);
            _run.Step();
            GameObject next = Fire(template);
            Assert.NotSame(shot, next);
            Assert.Equal(template.Components.Select(c => c.GetType()), next.Components.Select(c => c.GetType()));
            Assert.Equal(template.Transform.ChildCount, next.Transform.ChildCount);
            GameObject.Destroy(next);
            _run.Step();
        }
    }

    private void Reset()
    {
        _run.Dispose();
        _run = new EngineRunner();
        _journal.Clear();
    }

    /// <summary>Three shots fired one after another onto a floor, each destroyed 40 frames on; what every frame showed.</summary>
    private (string Journal, List<GameObject> Shots) PlayShots(bool reuse, bool settle = false, int ready = 0)
    {
        _journal.Clear();
        int baseCollider = new SphereCollider().Id;
        int baseBody = new Rigidbody().Id;
        ulong baseLibraryId = Jitter2.World.RequestId();
        (GameObject template, _) = ShotTemplate(reuse);
        if (ready > 0)
        {
            template.KeepCopiesReady(ready);
            Engine.Physics.Physics.KeepBodiesReady(ready);
        }

        if (settle)
        {
            _run.Step(SettleFrames);
        }

        var frames = new StringBuilder();
        var shots = new List<GameObject>();
        for (int s = 0; s < 3; s++)
        {
            GameObject shot = Fire(template);
            shots.Add(shot);
            Rigidbody body = shot.GetComponent<Rigidbody>()!;
            frames.Append(CultureInfo.InvariantCulture, $"shot {s}: collider {shot.GetComponent<Collider>()!.Id - baseCollider}, body {body.Id - baseBody}\n");

            for (int f = 0; f < 40; f++)
            {
                _run.Step();
                if (f == 0)
                {
                    // The library's numbers, relative: pairs are ordered and keyed by shape id.
                    frames.Append(CultureInfo.InvariantCulture, $"library body {body.Body!.RigidBodyId - baseLibraryId}, shape {shot.GetComponent<Collider>()!.Shape!.ShapeId - baseLibraryId}\n");
                }

                frames.Append(CultureInfo.InvariantCulture, $"{body.Position:F5} {body.Velocity:F5} {body.AngularVelocity:F5} {shot.Transform.GetChild(0).Position:F5}\n");
            }

            GameObject.Destroy(shot);
            _run.Step();
        }

        return (string.Join('\n', _journal) + "\n" + frames, shots);
    }

    /// <summary>A floor and an inactive ball template: body, collider, log, and a child the log points at.</summary>
    private (GameObject Template, GameObject World) ShotTemplate(bool reuse)
    {
        GameObject floor = _run.Create("Floor");
        floor.Transform.LocalScale = new Vector3(30, 1, 30);
        floor.AddComponent<BoxCollider>();
        GameObject template = _run.Create("Shot");
        template.Transform.SetParent(floor.Transform);
        template.SetActive(false);
        template.AddComponent<Rigidbody>().Mass = 2f;
        template.AddComponent<SphereCollider>().Bounciness = 0.4f;
        ShotLog log = template.AddComponent<ShotLog>();
        GameObject skin = _run.Create("Skin");
        skin.Transform.SetParent(template.Transform, false);
        skin.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        skin.AddComponent<BoxCollider>().IsTrigger = true;
        log.skin = skin.Transform;
        log.outside = floor;
        template.ReuseCopies = reuse;
        return (template, floor);
    }

    private static GameObject Fire(GameObject template)
    {
        GameObject shot = GameObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        shot.SetActive(true);
        shot.GetComponent<Rigidbody>()!.AddForce(new Vector3(shot.GetComponent<ShotLog>()!.push, 0, 10), ForceMode.Force);
        return shot;
    }

    private static int[] Ids(GameObject shot) =>
        [shot.GetComponent<Rigidbody>()!.Id, shot.GetComponent<Collider>()!.Id, shot.Transform.GetChild(0).GameObject.GetComponent<Collider>()!.Id];

    /// <summary>
    /// Every field of every object, transform and component of a copy's tree, through all base classes: references
    /// into the tree as its place in it, others by name, ids left out (the caller compares them), lists item by item.
    /// </summary>
    private static string Fields(GameObject root, GameObject template, GameObject? world)
    {
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var order = new List<(object Item, string Place)>();
        Collect(root.Transform, "root", places, order);
        var text = new StringBuilder();
        foreach ((object item, string place) in order)
        {
            text.Append(place).Append(' ').Append(item.GetType().Name).Append('\n');
            for (Type? t = item.GetType(); t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Ids are compared by the caller; a collider's last shape goes along on purpose (it is checked
                    // before it is taken again, see A_reused_collider_takes_its_last_shape_back_under_a_new_id_resized_to_its_new_scale).
                    if (f.Name.Contains("<Id>", StringComparison.Ordinal) || f.Name.Contains("<KeptShape>", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    text.Append("  ").Append(t.Name).Append('.').Append(f.Name).Append(" = ")
                        .Append(Show(f.GetValue(item), places, template, world)).Append('\n');
                }
            }
        }

        return text.ToString();
    }

    private static void Collect(Transform t, string place, Dictionary<object, string> places, List<(object, string)> order)
    {
        places[t.GameObject] = place;
        places[t] = place + ".transform";
        order.Add((t.GameObject, place));
        order.Add((t, place + ".transform"));
        for (int i = 0; i < t.GameObject.Components.Count; i++)
        {
            places[t.GameObject.Components[i]] = $"{place}.component{i}";
            order.Add((t.GameObject.Components[i], $"{place}.component{i}"));
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), $"{place}.child{i}", places, order);
        }
    }

    private static string Show(object? value, Dictionary<object, string> places, GameObject template, GameObject? world)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return '"' + s + '"';
            case IFormattable f:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case bool or Enum:
                return value.ToString()!;
        }

        if (places.TryGetValue(value, out string? place))
        {
            return "tree " + place;
        }

        if (value == template || value == world)
        {
            return "outside " + ((GameObject)value).Name;
        }

        if (value is IList list)
        {
            var items = new StringBuilder("[");
            foreach (object? item in list)
            {
                items.Append(Show(item, places, template, world)).Append(", ");
            }

            return items.Append(']').ToString();
        }

        if (value.GetType().IsValueType)
        {
            return value.ToString()!;
        }

        // Engine-held objects (a physics link, a shape, a hook table): their kind, not their identity.
        return "a " + value.GetType().Name;
    }
}

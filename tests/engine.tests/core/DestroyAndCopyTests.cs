/*
 * Checks when destroyed objects really go and what a cloned object shares with its source.
 * Destruction is requested first and then observed by stepping 0.1 s frames. The copy test fills a
 * Gun with references inside and outside its own object tree, instantiates it and compares the two
 * field by field.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

public sealed class DestroyAndCopyTests : IDisposable
{
    private readonly EngineRunner _run = new(frameTime: 0.1f);

    public void Dispose() => _run.Dispose();

    [Serializable]
    public sealed class Shot
    {
        public float period = 1f;
        public GameObject? muzzle;
    }

    /// <summary>
    /// Holds one member of each kind the copy must handle: references, a list, a nested object, an
    /// array, plain values and a property.
    /// </summary>
    public sealed class Gun : Behaviour
    {
        public Transform? barrel;
        public GameObject? outside;
        public List<Transform> parts = new();
        public Shot shot = new();
        public int[] counts = { 1, 2 };
        public float reload;
        public Vector3 kick;

        public Quaternion Aim { get; set; }
    }

    [Fact]
    public void A_delayed_destroy_happens_once_its_game_time_has_passed()
    {
        GameObject go = _run.Create("temp");
        GameObject.Destroy(go, 0.5f);
        // Four frames reach 0.4 s, short of the 0.5 s delay; the fifth reaches it.
        _run.Step(4);
        Assert.False(go.IsDestroyed);
        _run.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_they_test_as_gone()
    {
        GameObject parent = _run.Create("p");
        GameObject child = _run.Create("c");
        child.Transform.SetParent(parent.Transform);
        Recorder r = child.AddComponent<Recorder>();
        GameObject.Destroy(parent);
        // Destroy only marks the tree, so the child's component still exists until the next frame
        // has run.
        Assert.True(r.Exists());
        _run.Step();
        Assert.False(r.Exists());
        Assert.False(child.Exists());
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void A_copy_points_inside_itself_and_keeps_outside_references()
    {
        GameObject outside = _run.Create("world");
        GameObject gunObj = _run.Create("gun");
        GameObject barrel = _run.Create("barrel");
        barrel.Transform.SetParent(gunObj.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 0, 1);
        Gun gun = gunObj.AddComponent<Gun>();
        gun.barrel = barrel.Transform;
        gun.outside = outside;
        gun.parts.Add(barrel.Transform);
        gun.shot.muzzle = barrel;
        gun.reload = 1.5f;
        gun.kick = new Vector3(1, 2, 3);
        gun.Aim = Quat.Euler(0, 30, 0);
        gun.shot.period = 4f;
        gunObj.SetActive(false);

        GameObject copy = GameObject.Instantiate(gunObj, new Vector3(10, 0, 0), Quat.Euler(0, 90, 0));
        Gun g2 = copy.GetComponent<Gun>()!;

        Assert.False(copy.ActiveSelf);
        Assert.NotSame(gun, g2);
        // References into the source's tree must be redirected to the matching object in the copy,
        // while those pointing outside stay as they are.
        Assert.Same(copy.Transform.GetChild(0), g2.barrel);
        Assert.Same(outside, g2.outside);
        Assert.Same(copy.Transform.GetChild(0), g2.parts[0]);
        Assert.NotSame(gun.parts, g2.parts);
        Assert.NotSame(gun.shot, g2.shot);
        Assert.Same(copy.Transform.GetChild(0).GameObject, g2.shot.muzzle);
        // Containers are duplicated, not shared, so changing one gun's array leaves the other's
        // alone.
        Assert.NotSame(gun.counts, g2.counts);
        Assert.Equal(gun.counts, g2.counts);
        Assert.Equal((1.5f, new Vector3(1, 2, 3), gun.Aim, 4f), (g2.reload, g2.kick, g2.Aim, g2.shot.period));

        copy.SetActive(true);
        // The barrel sits at local (0, 0, 1); a 90 degree turn about Y carries that to (1, 0, 0),
        // and the root at x = 10 makes it 11. The tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), g2.barrel!.Position) < 1e-4f);
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;
using Bumblefest.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Room made ahead for what the step would otherwise allocate the first time it is needed, so that a match's
/// steady frames allocate nothing. Only capacities and scratch memory: the containers keep their entries in the
/// order they were added whatever their capacity, so nothing here changes what the step does.
/// Jitter grows its contact, island and pair containers as play reaches new high-water marks (a bot touching a
/// part of the course for the first time, a pile of bots merging into one island) and offers no way to size
/// them, so the world reaches its private fields by name. A library update that renames them only costs the
/// room: the first miss is logged and the rest is skipped.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Trigger pairs overlapping at once that the two overlap sets hold without growing (a 32-bot fruit drop took
    /// them past 107).
    /// </summary>
    private const int TriggerOverlapCapacity = 512;

    /// <summary>Pairs of bodies in contact at once across the world, spread over the pair table's shards (no shard grew in 32-bot matches).</summary>
    private const int ArbiterCapacity = 2048;

    /// <summary>Contacts one moving body holds at once before its set grows (a bot on the floor among others).</summary>
    private const int BodyContactCapacity = 8;

    /// <summary>
    /// Contacts one part of a course holds at once before its set grows (bots and shots on a floor): 16 was outgrown
    /// by four parts of the fruit drop at 32 bots.
    /// </summary>
    private const int StaticContactCapacity = 40;

    /// <summary>Spent pairs made ahead: the most that come into being in one step beyond those already spent.</summary>
    private const int PooledArbiters = 256;

    /// <summary>Islands made ahead, for bodies added in play and islands split apart.</summary>
    private const int PooledIslands = 64;

    /// <summary>Bodies the island search visits from each side before its scratch grows.</summary>
    private const int IslandSearchCapacity = 128;

    /// <summary>Bodies one island holds before its set grows: a heap of bots pushing each other (16 was outgrown at 32 bots).</summary>
    private const int IslandCapacity = 64;

    /// <summary>Moving bodies one moving body touches at once before its list grows.</summary>
    private const int ConnectionCapacity = 16;

    /// <summary>Bodies one driven part (a spinning arm, a moving platform) touches at once: every bot on it.</summary>
    private const int DrivenConnectionCapacity = 64;

    private static bool _roomUnavailable;

    /// <summary>
    /// Jitter's general contact search keeps its polytope scratch (about 37 KB) per thread and makes it on the
    /// first deep contact it meets, which can be well into a match; one overlap query on the stepping thread
    /// makes it now. The scratch is overwritten by every later search, so the query leaves no trace.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        var ball = new SphereShape(0.5f);
        var box = new BoxShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        NarrowPhase.MprEpa(ball, box, turn, turn, JVector.Zero, new JVector(0.1f, 0.2f, 0.05f), out _, out _, out _, out _);
    }

    /// <summary>
    /// Sizes the world's pair table, its pools of spent pairs and islands, its per-step contact lists and the
    /// island search's scratch once, and fills the two pools: a pooled pair or island is handed out where the
    /// library would make a new one, and nothing tells the two apart (both start empty).
    /// </summary>
    private void MakeWorldRoom()
    {
        try
        {
            object arbiters = Field(typeof(World), "arbiters").GetValue(_world)!;
            var shards = (Dictionary<ArbiterKey, Arbiter>[])Field(arbiters.GetType(), "dictionaries").GetValue(arbiters)!;
            foreach (Dictionary<ArbiterKey, Arbiter> shard in shards)
            {
                shard.EnsureCapacity(ArbiterCapacity / shards.Length);
            }

            var arbiterPool = (Stack<Arbiter>)Field(typeof(World), "arbiterPool").GetValue(_world)!;
            arbiterPool.EnsureCapacity(ArbiterCapacity);
            for (int i = arbiterPool.Count; i < PooledArbiters; i++)
            {
                arbiterPool.Push(new Arbiter());
            }

            var islandPool = (Stack<Island>)Field(typeof(World), "islandPool").GetValue(_world)!;
            islandPool.EnsureCapacity(ArbiterCapacity);
            for (int i = islandPool.Count; i < PooledIslands; i++)
            {
                var island = new Island();
                BodiesOf(island).EnsureCapacity(IslandCapacity);
                islandPool.Push(island);
            }

            ((Stack<(Island, bool)>)Field(typeof(World), "inactivateIslands").GetValue(_world)!).EnsureCapacity(IslandSearchCapacity);
            ((List<Arbiter>)Field(typeof(World), "retiredArbiters").GetValue(_world)!).EnsureCapacity(ArbiterCapacity / 4);
            ((List<Arbiter>)Field(typeof(World), "dispatchArbiters").GetValue(_world)!).EnsureCapacity(ArbiterCapacity / 4);
            foreach (string bag in (ReadOnlySpan<string>)["deferredArbiters", "brokenArbiters"])
            {
                EnsureBag(Field(typeof(World), bag).GetValue(_world)!, ArbiterCapacity / 4);
            }

            // The broad phase's list of bodies that moved out of their boxes in a step, and its free tree nodes.
            DynamicTree tree = _world.DynamicTree;
            EnsureBag(Field(typeof(DynamicTree), "movedProxies").GetValue(tree)!, ArbiterCapacity / 4);
            ((Stack<int>)Field(typeof(DynamicTree), "freeNodes").GetValue(tree)!).EnsureCapacity(ArbiterCapacity / 4);
            ((List<IDynamicTreeProxy>)Field(typeof(DynamicTree), "tempList").GetValue(tree)!).EnsureCapacity(ArbiterCapacity / 4);

            object order = Field(typeof(World), "sortedContacts").GetValue(_world)!;
            order.GetType().GetProperty(nameof(List<int>.Capacity))!.SetValue(order, ArbiterCapacity);

            // The island search's scratch is per thread and made on first use; reading it makes it on this one.
            Type islands = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ?? throw new MissingMemberException("IslandHelper");
            foreach (string queue in (ReadOnlySpan<string>)["LeftSearchQueue", "RightSearchQueue"])
            {
                ((Queue<RigidBody>)StaticProperty(islands, queue).GetValue(null)!).EnsureCapacity(IslandSearchCapacity);
            }

            foreach (string list in (ReadOnlySpan<string>)["VisitedBodiesLeft", "VisitedBodiesRight"])
            {
                ((List<RigidBody>)StaticProperty(islands, list).GetValue(null)!).EnsureCapacity(IslandSearchCapacity);
            }
        }
        catch (Exception e) when (e is MissingMemberException or InvalidCastException or NullReferenceException or TargetInvocationException)
        {
            RoomUnavailable(e);
        }
    }

    /// <summary>
    /// Sizes a body's contact set, its list of touching bodies and its island when it is linked or starts to move
    /// (room already there is kept, so bodies from the spares and repeat calls cost nothing).
    /// </summary>
    private static void MakeBodyRoom(RigidBody body)
    {
        if (_roomUnavailable)
        {
            return;
        }

        try
        {
            bool isStatic = body.MotionType == MotionType.Static;
            ContactsOf(body).EnsureCapacity(isStatic ? StaticContactCapacity : BodyContactCapacity);
            if (!isStatic)
            {
                // A part of a course joins no island of others, so only moving bodies get the room.
                ConnectionsOf(body).EnsureCapacity(body.MotionType == MotionType.Kinematic ? DrivenConnectionCapacity : ConnectionCapacity);
                if (body.Island is { } island)
                {
                    BodiesOf(island).EnsureCapacity(IslandCapacity);
                }
            }
        }
        catch (MissingFieldException e)
        {
            RoomUnavailable(e);
        }
    }

    /// <summary>Sizes one of the library's internal bags (they have no public type to cast to).</summary>
    private static void EnsureBag(object bag, int capacity) =>
        (bag.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) ??
         throw new MissingMethodException(bag.GetType().Name, "EnsureCapacity")).Invoke(bag, [capacity]);

    private static PropertyInfo StaticProperty(Type type, string name) =>
        type.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public) ?? throw new MissingMemberException(type.Name, name);

    private static FieldInfo Field(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) ?? throw new MissingFieldException(type.Name, name);

    private static void RoomUnavailable(Exception e)
    {
        if (!_roomUnavailable)
        {
            _roomUnavailable = true;
            Debug.LogWarning($"[physics] containers not sized ahead (the physics library changed?): {e.Message}");
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);
}

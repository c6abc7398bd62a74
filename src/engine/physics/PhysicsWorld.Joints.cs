using Jitter2.Dynamics;

namespace Bumblefest.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new(16);

    /// <summary>Jointed body pairs (keys of rigid body ids) with the number of joints between them: they never touch.</summary>
    private readonly Dictionary<long, int> _jointedPairs = new();

    /// <summary>Joints in the world, made or waiting for their bodies.</summary>
    public int JointCount => _joints.Count;

    internal void AddJoint(Joint joint)
    {
        if (!_disposed && !_joints.Contains(joint))
        {
            _joints.Add(joint);
        }
    }

    internal void RemoveJoint(Joint joint)
    {
        if (_joints.Remove(joint))
        {
            Unjoin(joint);
            joint.Remove(_world);
        }
    }

    /// <summary>
    /// Before each step: makes every joint whose bodies came into the world, came back to it or were rebuilt
    /// since it was last made (their centres of mass are settled by then). A joint in place costs two compares.
    /// </summary>
    private void SyncJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            PhysicsBody? self = j.Body?.Link;
            PhysicsBody? other = j.ConnectedBody?.Link;
            if (self != null && j.BuiltSelf == self.Body && j.BuiltSelfVersion == self.ShapeVersion &&
                j.BuiltOther == other?.Body && (other == null || j.BuiltOtherVersion == other.ShapeVersion) && j.IsBuilt)
            {
                continue;
            }

            Unjoin(j);
            if (j.Build(_world))
            {
                Join(j);
            }
        }
    }

    private void Join(Joint j)
    {
        Rigidbody? a = j.Body;
        Rigidbody? b = j.ConnectedBody;
        if (a == null || b == null || a.Link == null || b.Link == null)
        {
            return;
        }

        long key = PairKey(a.Id, b.Id);
        _jointedPairs.TryGetValue(key, out int n);
        _jointedPairs[key] = n + 1;
        a.JointedPairs++;
        b.JointedPairs++;
        j.JoinedKey = key;
        j.JoinedSelf = a;
        j.JoinedOther = b;
        RemoveContactsBetween(a.Link.Body, b.Link.Body);
    }

    private void Unjoin(Joint j)
    {
        if (j.JoinedKey is not long key)
        {
            return;
        }

        j.JoinedKey = null;
        if (_jointedPairs.TryGetValue(key, out int n))
        {
            if (n <= 1)
            {
                _jointedPairs.Remove(key);
            }
            else
            {
                _jointedPairs[key] = n - 1;
            }
        }

        j.JoinedSelf!.JointedPairs--;
        j.JoinedOther!.JointedPairs--;
        j.JoinedSelf = null;
        j.JoinedOther = null;
    }

    /// <summary>Whether two bodies are joined (their colliders pass through each other).</summary>
    private bool Jointed(PhysicsBody? a, PhysicsBody? b) =>
        a?.Rigidbody is { JointedPairs: > 0 } ra && b?.Rigidbody is { JointedPairs: > 0 } rb && ra != rb &&
        _jointedPairs.ContainsKey(PairKey(ra.Id, rb.Id));

    private void RemoveContactsBetween(RigidBody a, RigidBody b)
    {
        _scratchArbiters.Clear();
        foreach (Arbiter arb in a.Contacts)
        {
            if ((arb.Body1 == a && arb.Body2 == b) || (arb.Body1 == b && arb.Body2 == a))
            {
                _scratchArbiters.Add(arb);
            }
        }

        RemoveScratchArbiters();
    }
}

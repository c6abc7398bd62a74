using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A box on its object (centre and size in the object's local space) that can cut itself out of the
/// navigation mesh. Switching <see cref="Carving"/> on removes the footprint, grown by the agent radius,
/// from every mesh it covers, rebuilds only the regions it touches and makes every agent whose path
/// crossed them plan again; switching it off (or disabling the obstacle) gives the ground back. A carving
/// obstacle that is moved carves again where it now stands. Without carving it does nothing. Enabling an
/// obstacle adds a <see cref="NavMeshSystem"/> to its runtime when there is none; the bake counts its
/// object's colliders like any others.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private readonly NavFootprint _footprint = new();
    private readonly List<CarveRecord> _records = new();
    private NavMeshSystem? _system;
    private bool _carving;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Resized();
        }
    }

    /// <summary>Size of the box in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Resized();
        }
    }

    /// <summary>Whether the box is cut out of the navigation mesh.</summary>
    public bool Carving
    {
        get => _carving;
        set
        {
            if (_carving == value)
            {
                return;
            }

            _carving = value;
            if (_system != null && EnabledDelivered)
            {
                _system.CarvingSwitched(this);
            }
        }
    }

    /// <summary>Whether the footprint is cut out of some mesh now.</summary>
    public bool IsCarved
    {
        get
        {
            for (int i = 0; i < _records.Count; i++)
            {
                if (_records[i].Carved)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal int CarvedPose { get; private set; } = int.MinValue;

    internal List<CarveRecord> Records => _records;

    protected override void OnEnable()
    {
        _system = NavMeshSystem.For(Runtime);
        _system.Register(this);
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>A box set after the obstacle arrived gets records with room for what it now covers.</summary>
    private void Resized()
    {
        if (_system != null && EnabledDelivered)
        {
            _system.Prepare(this);
        }
    }

    /// <summary>The world footprint as the transform stands now, carved there.</summary>
    internal NavFootprint Footprint()
    {
        CarvedPose = Transform.PoseVersion;
        return WorldFootprint();
    }

    /// <summary>The world footprint as the transform stands now, without marking it carved.</summary>
    internal NavFootprint WorldFootprint()
    {
        _footprint.Set(Transform.LocalToWorldMatrix, Center, Size);
        return _footprint;
    }

    /// <summary>
    /// The record for a mesh, made (or reused) on first use. Made when the obstacle or the mesh arrives, with
    /// room for the nodes the footprint covers, so switching carving on mid-match allocates nothing.
    /// </summary>
    internal CarveRecord RecordFor(NavMeshData mesh)
    {
        for (int i = 0; i < _records.Count; i++)
        {
            if (_records[i].Mesh == mesh)
            {
                return _records[i];
            }
        }

        var record = new CarveRecord(mesh);
        _records.Add(record);
        return record;
    }

    /// <summary>The nodes this obstacle carved out of one mesh.</summary>
    internal sealed class CarveRecord
    {
        public CarveRecord(NavMeshData mesh) => Mesh = mesh;

        public NavMeshData Mesh { get; }

        public List<int> Nodes { get; } = new();

        /// <summary>Whether the nodes are cut out of the mesh now (the record outlives its carving).</summary>
        public bool Carved { get; set; }
    }
}

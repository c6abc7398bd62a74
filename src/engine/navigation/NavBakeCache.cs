namespace Bumblefest.Engine.Navigation;

/// <summary>
/// The last few bakes' grids by what they were baked from: the solids, bit for bit, and the settings the grid
/// depends on. A scene loaded again (the next match on the same course) builds its mesh from the kept grid
/// instead of probing and eroding the whole course again; any difference in the input bakes afresh.
/// <see cref="Shared"/> serves every runtime of the process, so it locks.
/// </summary>
internal sealed class NavBakeCache
{
    private const int Capacity = 6;

    private readonly List<Entry> _entries = new(Capacity);
    private readonly Lock _lock = new();

    /// <summary>The process's cache, which navigation systems bake through unless given another.</summary>
    public static NavBakeCache Shared { get; } = new();

    /// <summary>The grid kept for exactly these solids and settings, or null.</summary>
    public NavBakedGrid? Find(List<NavSolid> solids, NavBakeSettings settings)
    {
        lock (_lock)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                Entry e = _entries[i];
                if (e.Settings.Matches(settings) && Same(e.Solids, solids))
                {
                    // Most recent first, so the courses in use stay when a new one pushes the oldest out.
                    _entries.RemoveAt(i);
                    _entries.Insert(0, e);
                    return e.Grid;
                }
            }
        }

        return null;
    }

    /// <summary>Keeps a grid baked from these solids and settings.</summary>
    public void Keep(List<NavSolid> solids, NavBakeSettings settings, NavBakedGrid grid)
    {
        var entry = new Entry(solids.ToArray(), new SettingsKey(settings), grid);
        lock (_lock)
        {
            if (_entries.Count == Capacity)
            {
                _entries.RemoveAt(Capacity - 1);
            }

            _entries.Insert(0, entry);
        }
    }

    /// <summary>Forgets every kept grid.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }

    private static bool Same(NavSolid[] kept, List<NavSolid> solids)
    {
        if (kept.Length != solids.Count)
        {
            return false;
        }

        for (int i = 0; i < kept.Length; i++)
        {
            if (!Same(kept[i], solids[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(in NavSolid a, in NavSolid b) =>
        a.Shape == b.Shape && a.CountsAsFloor == b.CountsAsFloor && a.IsMovingHazard == b.IsMovingHazard &&
        Bits(a.Center.X) == Bits(b.Center.X) && Bits(a.Center.Y) == Bits(b.Center.Y) && Bits(a.Center.Z) == Bits(b.Center.Z) &&
        Bits(a.Rotation.X) == Bits(b.Rotation.X) && Bits(a.Rotation.Y) == Bits(b.Rotation.Y) &&
        Bits(a.Rotation.Z) == Bits(b.Rotation.Z) && Bits(a.Rotation.W) == Bits(b.Rotation.W) &&
        Bits(a.HalfExtents.X) == Bits(b.HalfExtents.X) && Bits(a.HalfExtents.Y) == Bits(b.HalfExtents.Y) &&
        Bits(a.HalfExtents.Z) == Bits(b.HalfExtents.Z) && Bits(a.Radius) == Bits(b.Radius) && Bits(a.HalfHeight) == Bits(b.HalfHeight);

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    /// <summary>The settings a grid depends on (the snap distance only matters to the mesh's queries).</summary>
    private readonly record struct SettingsKey(float AgentRadius, float AgentHeight, float MaxSlope, float StepHeight, float CellSize, int MaxCells)
    {
        public SettingsKey(NavBakeSettings s)
            : this(s.AgentRadius, s.AgentHeight, s.MaxSlope, s.StepHeight, s.CellSize, s.MaxCells)
        {
        }

        public bool Matches(NavBakeSettings s) => Equals(new SettingsKey(s));
    }

    private sealed record Entry(NavSolid[] Solids, SettingsKey Settings, NavBakedGrid Grid);
}

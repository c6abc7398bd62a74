namespace Bumblefest.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Enabled <see cref="PhysicsSubsteps"/> components, oldest first: the last one sets the count.</summary>
    private readonly List<PhysicsSubsteps> _substepRequests = new(2);

    /// <summary>Substeps per step now: the settings' number, or the last enabled <see cref="PhysicsSubsteps"/>'s.</summary>
    public int Substeps => _world.SubstepCount;

    internal void AddSubstepRequest(PhysicsSubsteps request)
    {
        if (!_disposed && !_substepRequests.Contains(request))
        {
            _substepRequests.Add(request);
            RefreshSubsteps();
        }
    }

    internal void RemoveSubstepRequest(PhysicsSubsteps request)
    {
        if (_substepRequests.Remove(request))
        {
            RefreshSubsteps();
        }
    }

    internal void RefreshSubsteps()
    {
        if (!_disposed)
        {
            _world.SubstepCount = _substepRequests.Count > 0 ? _substepRequests[^1].Count : _settings.Substeps;
        }
    }
}

using System.Numerics;

namespace Bumblefest.Engine.Network;

/// <summary>
/// The last few poses of a remote object and where it stands between them. Poses carry the owner's clock;
/// the buffer learns the offset between that clock and ours from the quickest arrivals (a late packet never
/// pulls it back at once, so a delay spike does not jerk the object) and shows the object as it was
/// <c>delay</c> seconds before the newest estimate of the owner's now, interpolated between the two poses
/// around that moment; past the newest pose it holds there. Fixed size: adding never allocates.
/// </summary>
public sealed class PoseBuffer
{
    private const int Capacity = 8;

    // How fast the clock offset follows arrivals that came later than the quickest so far, per second.
    private const float OffsetRelax = 0.5f;

    private readonly PoseSample[] _samples = new PoseSample[Capacity];
    private int _count;
    private int _newest = -1;
    private double _offset;
    private double _lastArrival;

    public int Count => _count;

    /// <summary>The newest pose taken, or default when there is none.</summary>
    public PoseSample Newest => _count > 0 ? _samples[_newest] : default;

    /// <summary>Takes a pose that arrived at <paramref name="arrival"/> (our clock); older than the newest, it is ignored.</summary>
    public bool Add(PoseSample sample, double arrival)
    {
        if (_count > 0 && sample.Time <= _samples[_newest].Time)
        {
            return false;
        }

        double offset = sample.Time - arrival;
        if (_count == 0 || offset > _offset)
        {
            _offset = offset;
        }
        else
        {
            _offset += (offset - _offset) * Math.Min(1.0, OffsetRelax * (arrival - _lastArrival));
        }

        _lastArrival = arrival;
        _newest = (_newest + 1) % Capacity;
        _samples[_newest] = sample;
        _count = Math.Min(_count + 1, Capacity);
        return true;
    }

    /// <summary>The pose at our time <paramref name="now"/> shown <paramref name="delay"/> seconds behind; false when empty.</summary>
    public bool Sample(double now, float delay, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (_count == 0)
        {
            return false;
        }

        double t = now + _offset - delay;
        PoseSample later = _samples[_newest];
        if (t >= later.Time || _count == 1)
        {
            position = later.Position;
            rotation = later.Rotation;
            return true;
        }

        for (int k = 1; k < _count; k++)
        {
            PoseSample earlier = _samples[(_newest - k + Capacity) % Capacity];
            if (earlier.Time <= t)
            {
                float f = (float)((t - earlier.Time) / (later.Time - earlier.Time));
                position = Vector3.Lerp(earlier.Position, later.Position, f);
                rotation = Quaternion.Slerp(earlier.Rotation, later.Rotation, f);
                return true;
            }

            later = earlier;
        }

        // Older than everything kept: the oldest pose.
        position = later.Position;
        rotation = later.Rotation;
        return true;
    }
}

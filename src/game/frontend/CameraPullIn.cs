using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// On a follow camera, after it has moved: when the course (a pillar, a tree, a wall) stands between the
/// followed contestant and the camera, the camera comes in along its line of sight to just in front of it, and
/// eases back out once the view is clear. Contestants, fruit and other moving bodies never pull it in, so the
/// view does not pump as the field runs past, and neither do invisible guard walls. The camera keeps its heading, so steering is unchanged.
/// </summary>
public sealed class CameraPullIn : Behaviour
{
    /// <summary>Radius of the swept sight line, metres.</summary>
    public float radius = 0.35f;

    /// <summary>How far in front of the obstacle the camera stops, metres.</summary>
    public float margin = 0.3f;

    /// <summary>Closest the camera comes to the contestant, metres.</summary>
    public float minDistance = 2f;

    /// <summary>Height above the followed contestant's origin that must stay in sight, metres.</summary>
    public float sightHeight = 0.6f;

    /// <summary>Time constant of easing back out, seconds.</summary>
    public float returnTime = 0.45f;

    // Room for a sweep through a crowded course, so the list does not grow in play.
    private readonly List<RaycastHit> _hits = new(32);
    private FollowCamera? _follow;
    private float _distance = float.PositiveInfinity;

    /// <summary>The camera stands closer than its follow offset puts it this frame.</summary>
    public bool IsPulledIn { get; private set; }

    protected override void Start() => _follow = GetComponent<FollowCamera>();

    protected override void LateUpdate()
    {
        if (_follow == null || _follow.Target == null || _follow.Target.GameObject.IsDestroyed)
        {
            return;
        }

        Vector3 sight = _follow.Target.Position + new Vector3(0f, sightHeight, 0f);
        Vector3 away = Transform.Position - sight;
        float full = away.Length();
        if (full < 1e-3f)
        {
            return;
        }

        away /= full;
        float wanted = MathF.Max(MathF.Min(full, minDistance), MathF.Min(full, ClearDistance(sight, away, full) - margin));
        _distance = wanted <= _distance ? wanted : _distance + ((wanted - _distance) * Blend(Time.DeltaTime, returnTime));
        _distance = MathF.Min(_distance, full);
        if (wanted - _distance < 0.01f)
        {
            _distance = wanted;
        }

        IsPulledIn = _distance < full - 1e-3f;
        if (IsPulledIn)
        {
            Transform.Position = sight + (away * _distance);
        }
    }

    /// <summary>Distance along the sight line to the first part of the course in the way, or the full length.</summary>
    private float ClearDistance(Vector3 origin, Vector3 direction, float length)
    {
        // Bodies never count (below), so the cast passes over them unswept.
        int count = Physics.StaticSphereCastAll(origin, radius, direction, _hits, length);
        float nearest = length + margin;
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = _hits[i];
            // What stands closer than the camera may come cannot be cleared by coming in (a rail the player leans on).
            if (hit.Rigidbody == null && hit.Distance > minDistance + margin && hit.Distance < nearest
                && hit.Collider.GameObject.GetComponent<MeshRenderer>() != null)
            {
                nearest = hit.Distance;
            }
        }

        return nearest;
    }

    private static float Blend(float dt, float timeConstant) =>
        timeConstant <= 0f ? 1f : 1f - MathF.Exp(-MathF.Max(0f, dt) / timeConstant);
}

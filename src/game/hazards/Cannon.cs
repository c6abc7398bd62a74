using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Hazards;

/// <summary>
/// A cannon's settings, held by its <see cref="Prop"/>: the projectile template (may be inactive), the
/// uniform scale given to each shot, the launch force (world axes, newtons, applied over one physics step),
/// the muzzle and the seconds between shots.
/// </summary>
[Serializable]
public sealed class Cannon
{
    public GameObject? ball;
    public float size;
    public Vector3 force;
    public Transform? instaTransform;
    public float instaInterval;

    // Carried for the course data; the prop keeps its own clock.
    public float timer;
}

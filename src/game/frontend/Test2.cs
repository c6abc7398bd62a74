using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Splines;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// Places a spline follower by arc length before its first frame: at the curve parameter that lies
/// (the follower's speed × 3.4) along the curve, which also becomes the follower's offset.
/// </summary>
public sealed class Test2 : Behaviour
{
    public SplineArcLength? reparam;
    public SplineFollower? follower;

    protected override void Start()
    {
        if (reparam == null || follower == null)
        {
            Debug.LogWarning($"{Name}: {nameof(Test2)} needs its reparameterisation and follower.");
            return;
        }

        reparam.Initialise();
        float t = reparam.ParameterAtLength(follower.Speed * 3.4f);
        follower.Transform.Position = reparam.PointAt(t);
        follower.Offset = t;
    }
}

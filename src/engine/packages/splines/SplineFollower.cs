using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Packages.Splines;

/// <summary>
/// Moves its object along a spline at a steady speed along the curve (arc length, not parameter). It starts
/// at spline parameter <see cref="Offset"/> and, every frame, travels <see cref="Speed"/> × frame time further;
/// at the end it wraps to the start (<see cref="Loop"/>) or stops. With <see cref="FaceAlong"/> it turns to look
/// along the direction of travel. Changing <see cref="Offset"/> moves the whole run by that much.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    private float _travelled;

    /// <summary>The measured spline followed.</summary>
    public SplineArcLength? Path { get; set; }

    /// <summary>World units per second along the curve; negative runs backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Spline parameter (0 to 1) the run starts from.</summary>
    public float Offset { get; set; }

    /// <summary>Wrap round from the end to the start instead of stopping there.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Turn the object to look along the curve.</summary>
    public bool FaceAlong { get; set; } = true;

    /// <summary>Length travelled since the start, world units (before wrapping).</summary>
    public float Travelled => _travelled;

    /// <summary>Where the object is now, as a length from the spline's start (after wrapping or clamping).</summary>
    public float Distance { get; private set; }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Travels a frame of <paramref name="seconds"/> and places the object; Update calls it.</summary>
    public void Advance(float seconds)
    {
        SplineArcLength? path = Path;
        if (path == null || path.Spline == null)
        {
            // Nothing to follow (the path found no spline on its object either): stand still, quietly, every frame.
            return;
        }

        _travelled += Speed * seconds;
        float length = path.Length;
        float s = path.LengthAtParameter(Offset) + _travelled;
        s = Loop && length > 0f ? Mathf.Repeat(s, length) : Mathf.Clamp(s, 0f, length);
        Distance = s;
        float t = path.ParameterAtLength(s);
        Transform.Position = path.PointAt(t);
        if (FaceAlong)
        {
            System.Numerics.Vector3 direction = path.Spline.GetDirection(t);
            if (direction != System.Numerics.Vector3.Zero)
            {
                Transform.Rotation = Quat.LookRotation(Speed < 0f ? -direction : direction);
            }
        }
    }
}

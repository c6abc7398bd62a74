using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Packages.Splines;

/// <summary>
/// Arc-length reparameterisation of a <see cref="BezierSpline"/>: a table of world-space lengths at evenly
/// spaced parameters (each interval integrated by five-point Gauss-Legendre quadrature), so that a length
/// along the curve maps to a parameter and back. Lengths past either end clamp to that end. The table is
/// built by <see cref="Initialise"/>, and again by any query after the spline's points changed; a change of
/// the object's scale needs a call to <see cref="Initialise"/>.
/// </summary>
public sealed class SplineArcLength : Behaviour
{
    // Gauss-Legendre nodes on [-1, 1] and their weights, five points: exact for polynomials up to degree 9.
    private static readonly float[] _nodes = { 0f, -0.5384693101f, 0.5384693101f, -0.9061798459f, 0.9061798459f };
    private static readonly float[] _weights = { 0.5688888889f, 0.4786286705f, 0.4786286705f, 0.2369268851f, 0.2369268851f };

    private float[] _lengths = Array.Empty<float>();
    private int _builtVersion = -1;
    private BezierSpline? _builtFor;
    private Matrix4x4 _toWorld;

    /// <summary>The spline measured; none means the spline on this object.</summary>
    public BezierSpline? Spline { get; set; }

    /// <summary>Table intervals per curve; more is finer (the quadrature inside each is already close).</summary>
    public int SamplesPerCurve { get; set; } = 32;

    /// <summary>Length of the whole spline, world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _lengths[^1];
        }
    }

    /// <summary>Builds the length table now.</summary>
    public void Initialise()
    {
        Spline ??= GetComponent<BezierSpline>();
        BezierSpline spline = Spline ?? throw new InvalidOperationException($"{Name}: {nameof(SplineArcLength)} has no spline.");
        int intervals = Math.Max(1, SamplesPerCurve) * spline.CurveCount;
        if (intervals == 0)
        {
            throw new InvalidOperationException($"{spline.Name}: a spline needs at least 4 control points, it has {spline.Points.Count}.");
        }

        if (_lengths.Length != intervals + 1)
        {
            _lengths = new float[intervals + 1];
        }

        _toWorld = spline.Transform.LocalToWorldMatrix;
        float step = 1f / intervals;
        _lengths[0] = 0f;
        for (int k = 0; k < intervals; k++)
        {
            _lengths[k + 1] = _lengths[k] + Integrate(spline, k * step, (k + 1) * step);
        }

        _builtFor = spline;
        _builtVersion = spline.Version;
    }

    /// <summary>The spline parameter at a length from the start, world units; clamped to [0, <see cref="Length"/>].</summary>
    public float ParameterAtLength(float length)
    {
        EnsureBuilt();
        float[] table = _lengths;
        int last = table.Length - 1;
        if (!(length > 0f))
        {
            return 0f;
        }

        if (length >= table[last])
        {
            return 1f;
        }

        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= length)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        // A guess by straight interpolation inside the interval, then Newton steps on the integrated length:
        // the parameter's pace varies inside an interval, and the guess alone is off by about a percent there.
        float a = (float)lo / last, b = (float)hi / last;
        float span = table[hi] - table[lo];
        float t = span > 0f ? a + ((b - a) * (length - table[lo]) / span) : a;
        BezierSpline spline = _builtFor!;
        for (int i = 0; i < 3; i++)
        {
            float speed = Speed(spline, t);
            if (speed <= 1e-6f)
            {
                break;
            }

            t = Mathf.Clamp(t - ((table[lo] + Integrate(spline, a, t) - length) / speed), a, b);
        }

        return t;
    }

    /// <summary>The length from the start to spline parameter t (clamped to [0, 1]), world units.</summary>
    public float LengthAtParameter(float t)
    {
        EnsureBuilt();
        int last = _lengths.Length - 1;
        float scaled = Mathf.Clamp01(t) * last;
        int k = Math.Min((int)scaled, last - 1);
        return _lengths[k] + Integrate(_builtFor!, (float)k / last, Mathf.Clamp01(t));
    }

    /// <summary>The world point of the spline at parameter t (clamped to [0, 1]).</summary>
    public Vector3 PointAt(float t)
    {
        Spline ??= GetComponent<BezierSpline>();
        BezierSpline spline = Spline ?? throw new InvalidOperationException($"{Name}: {nameof(SplineArcLength)} has no spline.");
        return spline.GetPoint(t);
    }

    /// <summary>The world point at a length from the start; lengths past either end give that end.</summary>
    public Vector3 PointAtLength(float length) => PointAt(ParameterAtLength(length));

    /// <summary>World length of the curve between two parameters of one table interval (Gauss-Legendre).</summary>
    private float Integrate(BezierSpline spline, float from, float to)
    {
        float half = (to - from) * 0.5f;
        if (half == 0f)
        {
            return 0f;
        }

        float sum = 0f;
        for (int g = 0; g < _nodes.Length; g++)
        {
            sum += _weights[g] * Speed(spline, from + ((_nodes[g] + 1f) * half));
        }

        return sum * half;
    }

    /// <summary>World units moved per unit of spline parameter at t.</summary>
    private float Speed(BezierSpline spline, float t) => Vector3.TransformNormal(spline.GetLocalDerivative(t), _toWorld).Length();

    protected override void Awake() => Spline ??= GetComponent<BezierSpline>();

    private void EnsureBuilt()
    {
        if (_builtFor == null || !ReferenceEquals(_builtFor, Spline) || _builtVersion != _builtFor.Version)
        {
            Initialise();
        }
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Bench.Core;

/// <summary>A typical small per-frame behaviour: turns, bobs on a timer, counts fixed steps.</summary>
internal sealed class Spinner : Behaviour
{
    public float speed = 90f;
    public int fixedSteps;
    private float _timer;
    private Vector3 _home;

    protected override void Start() => _home = Transform.Position;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        Transform.Rotate(0f, speed * Time.DeltaTime, 0f);
        Transform.Position = _home + new Vector3(0f, MathF.Sin(_timer), 0f);
    }

    protected override void FixedUpdate() => fixedSteps++;
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Effects;

/// <summary>
/// One smoke puff: drifts with a damped velocity and an upward pull, grows towards <see cref="maxScale"/> for the
/// first <see cref="growthCutoff"/> of its life, then shrinks away and is destroyed when its age reaches
/// <see cref="maxLife"/>; with <see cref="deathOnGroundCollision"/> it also ends when it touches ground.
/// All times are scaled game time.
/// </summary>
public sealed class SmokeObject : Behaviour
{
    /// <summary>Lifetime in seconds; <see cref="Setup"/> scales it once by a random factor.</summary>
    public float maxLife = 2f;

    /// <summary>Fraction of the lifetime spent growing.</summary>
    public float growthCutoff = 0.4f;

    /// <summary>Rate per second at which the scale closes on its target.</summary>
    public float lerpSpeed = 3f;

    public float maxScale = 0.25f;

    /// <summary>Scale at creation and at <see cref="Setup"/>.</summary>
    public float startScale = 0.02f;

    /// <summary>Upward acceleration, world units per second squared.</summary>
    public float upwardGravity = 2f;

    /// <summary>Velocity damping rate per second.</summary>
    public float dampening = 2f;

    public bool deathOnGroundCollision = true;

    private int _groundMask;

    /// <summary>Current uniform scale; 0 until <see cref="Setup"/> or the first frame.</summary>
    public float currentScale { get; private set; }

    /// <summary>Age in seconds of scaled game time.</summary>
    public float counter { get; private set; }

    /// <summary>World units per second.</summary>
    public Vector3 velocity { get; private set; }

    protected override void Awake()
    {
        Transform.LocalScale = new Vector3(startScale);
        int ground = LayerMask.NameToLayer("Ground");
        _groundMask = ground >= 0 ? 1 << ground : 0;
    }

    /// <summary>Starts a freshly made puff with a world-space velocity; randomises its lifetime.</summary>
    public void Setup(Vector3 velocity)
    {
        this.velocity = velocity;
        maxLife *= 0.9f + (0.25f * Random.Value);
        currentScale = startScale;
        Transform.LocalScale = new Vector3(startScale);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Vector3 v = velocity * (1f - (dt * dampening));
        v.Y += upwardGravity * dt;
        velocity = v;
        Transform.Translate(v * dt);
        counter += dt;

        if (deathOnGroundCollision && _groundMask != 0
            && Physics.CheckSphere(Transform.Position, Math.Clamp(currentScale - 0.06f, 0.01f, 100f), _groundMask))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        if (counter < maxLife * growthCutoff)
        {
            currentScale = Mathf.Lerp(currentScale, maxScale, dt * lerpSpeed);
        }
        else if (counter < maxLife)
        {
            currentScale = Mathf.Lerp(currentScale, 0f, dt * lerpSpeed * 1.1f);
        }
        else
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Transform.LocalScale = new Vector3(currentScale);
    }
}

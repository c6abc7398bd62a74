using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Effects;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// A free ball that bodies knock about: it starts spinning about a random axis, hops up and sideways when
/// something on any layer but "Ground" hits it hard, and throws a ring of smoke puffs when it lands hard on
/// ground. Speeds are world units per second, measured as the other body's velocity minus the ball's.
/// </summary>
public sealed class SoccerBall : Behaviour
{
    /// <summary>Horizontal relative speed a non-ground hit must exceed to kick.</summary>
    public float velocityCutOff = 4f;

    /// <summary>Upward impulse of a kick.</summary>
    public float extraUpwardForce = 4f;

    /// <summary>Sideways impulse scale of a kick.</summary>
    public float extraSideForce = 5f;

    /// <summary>Factor on the horizontal relative velocity before its direction is taken.</summary>
    public float multiplyHorizontalVelocity = 1f;

    /// <summary>Upward relative speed a landing must exceed to throw smoke.</summary>
    public float smokeCollisionSpeedCutOff = 7f;

    /// <summary>Head start in seconds given to the puffs.</summary>
    public float smokeCollisionOffset = 0.1f;

    /// <summary>Base number of puffs in a ring; up to half as many again are added at random.</summary>
    public int smokeCollisionPuffCount = 8;

    /// <summary>Speed of the starting spin, radians per second, about a random axis.</summary>
    public float rotationSpeedAtStart;

    private int _groundLayer = -1;

    /// <summary>The ball's body, taken before the first frame.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>Game time of the last smoke ring, seconds.</summary>
    public float lastSmokeTime { get; private set; }

    protected override void Start()
    {
        _groundLayer = LayerMask.NameToLayer("Ground");
        rigidbody = GetComponent<Rigidbody>();
        if (rigidbody == null)
        {
            Debug.LogWarning($"Ball '{Name}' has no rigid body; it neither spins nor kicks.");
            return;
        }

        // A spin about a random axis of the ball's own, as a velocity change.
        Vector3 spin = Transform.TransformDirection(rotationSpeedAtStart * Random.OnUnitSphere);
        rigidbody.AngularVelocity += spin;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.GameObject.Layer == _groundLayer)
        {
            Land(collision);
        }
        else
        {
            Kick(collision);
        }
    }

    private void Land(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }

        ContactPoint contact = collision.GetContact(0);
        float now = Time.GameTime;
        if (!(contact.Normal.Y > 0.6f) || !(collision.RelativeVelocity.Y > smokeCollisionSpeedCutOff) || !(now - lastSmokeTime > 0.1f))
        {
            return;
        }

        lastSmokeTime = now;
        int extra = Random.Range(0, smokeCollisionPuffCount / 2);
        Vector3 at = Transform.Position;
        EffectsController.CreateSmokePuffs(smokeCollisionPuffCount + extra, new Vector3(at.X, contact.Point.Y, at.Z), 3f, Vector3.UnitY, smokeCollisionOffset);
    }

    private void Kick(Collision collision)
    {
        Rigidbody? body = rigidbody;
        Vector3 h = collision.RelativeVelocity;
        h.Y = 0f;
        if (body == null || !(h.Length() > velocityCutOff))
        {
            return;
        }

        h *= multiplyHorizontalVelocity;
        float length = h.Length();
        Vector3 n = length > 1e-5f ? h / length : Vector3.Zero;
        body.AddForce((Vector3.UnitY * extraUpwardForce) + (extraSideForce * n), ForceMode.Impulse);

        // The second impulse goes to the ball itself too: the net sideways kick is a quarter of extraSideForce.
        GetComponent<Rigidbody>()?.AddForce(-0.75f * extraSideForce * n, ForceMode.Impulse);
    }
}

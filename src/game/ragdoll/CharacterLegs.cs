using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// Walks a two-legged ragdoll without animation: a counter runs each step through lift, bend, reach and plant
/// for the swing leg (its height controller on) while the stance leg is pressed into the ground (its controller
/// off), then the legs swap. Every push is an impulse of F × dt, so it acts as the continuous force F. The legs
/// always step along the chest's horizontal forward; the cadence rises with the chest's speed. Index n of every
/// array belongs to the same leg. Runs every physics step.
/// </summary>
public sealed class CharacterLegs : Behaviour
{
    public const float MaxSpin = 40f;

    public Rigidbody[] feet = [];

    /// <summary>The main segment of each leg: it takes the leg-wide pushes, and its frame places the thigh and shin pushes.</summary>
    public Rigidbody[] legs = [];

    public Rigidbody[] thighs = [];

    public Rigidbody[] shins = [];

    public CharacterMaintainHeight[] legHeights = [];

    public Rigidbody? chestBody;

    /// <summary>Counter units per step (seconds per step at rest).</summary>
    public float legRate = 0.7f;

    public float legRateIncreaseByVelocity = 1f;

    public float liftForce = 4f;

    public float holdDownForce = 100f;

    public float moveForwardForce = 30f;

    public float inFrontVelocityM = 0.4f;

    public float chestBendDownForce = 60f;

    /// <summary>Position in the current step, from about 0 to <see cref="legRate"/>.</summary>
    [ContentIgnore]
    public float legsCounter;

    /// <summary>The swing leg.</summary>
    [ContentIgnore]
    public int legIndex;

    /// <summary>The stance leg.</summary>
    [ContentIgnore]
    public int altlegIndex = 1;

    /// <summary>Whether the stepping cycle runs.</summary>
    [ContentIgnore]
    public bool walking;

    /// <summary>Steps begun since set-up (for the bench and tests).</summary>
    [ContentIgnore]
    public int stepsTaken;

    private bool _valid;

    /// <summary>Begins the next step with the legs' roles swapped; does not change <see cref="walking"/>.</summary>
    public void TakeStep()
    {
        legIndex = (legIndex + 1) % 2;
        altlegIndex = 1 - legIndex;
        legsCounter -= legRate;
        stepsTaken++;
        if (_valid)
        {
            legHeights[legIndex].Enabled = true;
            legHeights[altlegIndex].Enabled = false;
        }
    }

    public void StartWalking()
    {
        TakeStep();
        walking = true;
    }

    /// <summary>Both height controllers off, the counter parked just before the end of a step.</summary>
    public void StopWalking()
    {
        if (_valid)
        {
            legHeights[legIndex].Enabled = false;
            legHeights[altlegIndex].Enabled = false;
        }

        walking = false;
        legsCounter = legRate * 0.99f;
    }

    protected override void Start()
    {
        _valid = Pairs(feet) && Pairs(legs) && Pairs(thighs) && Pairs(shins) && Pairs(legHeights) && chestBody != null;
        if (!_valid)
        {
            Debug.LogWarning($"CharacterLegs on '{Name}' needs two feet, legs, thighs, shins and leg heights and a chest; it does nothing.");
        }

        StopWalking();
        stepsTaken = 0;
        if (!_valid)
        {
            return;
        }

        for (int n = 0; n < 2; n++)
        {
            legs[n].MaxAngularVelocity = MaxSpin;
            feet[n].MaxAngularVelocity = MaxSpin;
            thighs[n].MaxAngularVelocity = MaxSpin;
            shins[n].MaxAngularVelocity = MaxSpin;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_valid)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        if (!walking)
        {
            Push(legs[legIndex], -Vector3.UnitY * holdDownForce, dt);
            Push(legs[altlegIndex], -Vector3.UnitY * holdDownForce, dt);
            return;
        }

        Rigidbody chest = chestBody!;
        Transform chestFrame = chest.Transform;
        Vector3 h = Flat.Heading(chestFrame.Forward);
        float s = chest.Velocity.Length();
        legsCounter += dt * ((s * legRateIncreaseByVelocity) + 1f);
        if (legsCounter >= legRate)
        {
            TakeStep();
        }

        int i = legIndex;
        int a = altlegIndex;
        float c = legsCounter;
        float r = legRate;
        Vector3 u = Vector3.UnitY;
        Transform leg = legs[i].Transform;
        Vector3 below = leg.TransformPoint(new Vector3(0f, -2f, 0f));
        Vector3 above = leg.TransformPoint(new Vector3(0f, 2f, 0f));
        if (c > 0.75f * r)
        {
            // Plant: the swing leg comes down ahead, the chest bends forward over it.
            float g = Math.Clamp((s * inFrontVelocityM) + 0.75f, 0f, 1f);
            Vector3 f = chestFrame.Forward;
            Push(legs[i], u * liftForce, dt);
            Push(legs[i], h * moveForwardForce * g, dt);
            Push(legs[a], -h * moveForwardForce * g, dt);
            Push(legs[i], -u * holdDownForce * 0.5f, dt);
            Push(legs[a], -u * holdDownForce, dt);
            PushAt(chest, (f - (2f * u)) * chestBendDownForce * 0.66f, chestFrame.TransformPoint(new Vector3(0f, 2f, 0f)), dt);
            PushAt(chest, (f - (2f * u)) * -chestBendDownForce * 0.5f, chestFrame.TransformPoint(new Vector3(0f, -2f, 0f)), dt);
        }
        else if (c > 0.5f * r)
        {
            // Reach: the shin is thrown forward, the chest held back against it.
            Push(feet[i], h * moveForwardForce * 0.4f, dt);
            Push(feet[a], -h * moveForwardForce * 0.4f, dt);
            PushAt(chest, -u * liftForce * 0.1f, leg.Position, dt);
            PushAt(thighs[i], (h + (0.5f * u)) * liftForce * 2f, below, dt);
            PushAt(thighs[i], (-h + (0.5f * u)) * liftForce * 2f, above, dt);
            PushAt(shins[i], h * liftForce * 3f, below, dt);
            PushAt(shins[i], -h * liftForce * 3f, above, dt);
            Push(legs[a], -u * holdDownForce, dt);
            PushAt(chest, -h * moveForwardForce, chestFrame.TransformPoint(new Vector3(0f, 1.5f, 0f)), dt);
            PushAt(shins[i], h * moveForwardForce, below, dt);

            // Wait here until the swing foot has come level with the chest.
            if (legsCounter > r * 0.66f && chestFrame.InverseTransformPoint(feet[i].Transform.Position).Z < 0f)
            {
                legsCounter = r * 0.66f;
            }
        }
        else if (c > 0.25f * r)
        {
            // Bend: the thigh swings forward and up, the shin folds back.
            Push(feet[i], h * moveForwardForce * 0.4f, dt);
            Push(feet[a], -h * moveForwardForce * 0.4f, dt);
            PushAt(chest, u * liftForce * 0.1f, leg.Position, dt);
            PushAt(thighs[i], (h + (0.5f * u)) * liftForce * 2f, below, dt);
            PushAt(thighs[i], (-h - (0.5f * u)) * liftForce * 2f, above, dt);
            PushAt(shins[i], -h * liftForce, below, dt);
            PushAt(shins[i], h * liftForce, above, dt);
            Push(legs[a], -u * holdDownForce, dt);
        }
        else
        {
            // Lift: the swing foot comes up, the legs scissor.
            Push(feet[i], u * liftForce, dt);
            PushAt(chest, -u * liftForce * 0.1f, leg.Position, dt);
            PushAt(thighs[i], h * liftForce * 2f, below, dt);
            PushAt(thighs[i], -h * liftForce * 2f, above, dt);
            Push(legs[i], h * moveForwardForce, dt);
            Push(legs[a], -h * moveForwardForce, dt);
            Push(feet[a], -u * holdDownForce, dt);
        }
    }

    private static void Push(Rigidbody body, Vector3 force, float dt) => body.AddForce(force * dt, ForceMode.Impulse);

    private static void PushAt(Rigidbody body, Vector3 force, Vector3 point, float dt) => body.AddForceAtPosition(force * dt, point, ForceMode.Impulse);

    private static bool Pairs<T>(T[]? items)
        where T : class
    {
        return items is { Length: 2 } && items[0] != null && items[1] != null;
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// The top of a ragdoll character, on its root next to its <see cref="CharacterInput"/>: held directions (world
/// axes) become a walking direction that pushes the chest, steers the facing controller and starts and stops the
/// legs; fire crouches, launches, dives the character onto its face in mid-air and, after
/// <see cref="airTimeDelay"/>, gets it up again. State changes run per frame, pushes per physics step.
/// </summary>
public sealed class CharacterMovement_2 : Behaviour
{
    /// <summary>The height the other bodies are eased toward while getting up.</summary>
    public const float GetUpBodyHeight = 0.2f;

    /// <summary>Seconds of getting up.</summary>
    public const float GetUpTime = 3f;

    [ContentIgnore]
    public CharacterInput? input;

    public Rigidbody? chestBody;
    public CharacterLegs? legs;
    public CharacterUpright? chestUpright;
    public CharacterMaintainHeight? maintainHeight;

    /// <summary>Height controllers of other bodies: off in the air, pulled low and eased to 0.2 while getting up. Never the legs'.</summary>
    public CharacterMaintainHeight[] otherMaintainHeight = [];

    public CharacterUpright[] otherUprights = [];
    public CharacterFaceDirection? faceDirection;

    /// <summary>The feet, pulled up during the dive.</summary>
    public Rigidbody[] feetBodies = [];

    /// <summary>Chest push per unit of input direction (N).</summary>
    public float force = 25f;

    public float maintainHeightStanding = 1f;
    public float maintainHeightCrouching = 0.6f;
    public float jumpDelay = 0.4f;
    public float airTimeDelay = 2f;
    public float jumpForce = 100f;
    public float jumpForwardForce = 50f;
    public float facePlantForce = 250f;

    [ContentIgnore] public Vector3 inputDirection;
    [ContentIgnore] public Vector3 currentFacing;
    [ContentIgnore] public bool jumpAnticipation;
    [ContentIgnore] public bool inAir;
    [ContentIgnore] public float jumpCounter;
    [ContentIgnore] public float facePlantM = 1f;
    [ContentIgnore] public float getUpCounter;

    /// <summary>Launches since set-up (for the bench and tests).</summary>
    [ContentIgnore] public int jumps;

    private bool _valid;

    /// <summary>Stops the legs and crouches: the launch follows <see cref="jumpDelay"/> seconds later.</summary>
    public void StartJumpAnticipation()
    {
        legs!.StopWalking();
        jumpAnticipation = true;
        maintainHeight!.desiredHeight = maintainHeightCrouching;
        jumpCounter = 0f;
    }

    /// <summary>The launch: balance off, an impulse up and forward, a fresh dive strength.</summary>
    public void Jump()
    {
        Rigidbody chest = chestBody!;
        SetAll(otherMaintainHeight, false);
        SetAll(otherUprights, false);
        chest.AddForce((Vector3.UnitY * jumpForce) + (chest.Transform.Forward * jumpForwardForce), ForceMode.Impulse);
        maintainHeight!.Enabled = false;
        jumpCounter = 0f;
        jumpAnticipation = false;
        inAir = true;
        legs!.Enabled = false;
        chestUpright!.Enabled = false;
        faceDirection!.Enabled = false;
        facePlantM = 0.9f + (0.4f * Random.Value);
        jumps++;
    }

    /// <summary>Balance back on, the other bodies pulled low, the chest shoved up and back off its face.</summary>
    public void GetUpFromJump()
    {
        foreach (CharacterMaintainHeight h in otherMaintainHeight)
        {
            h.Enabled = true;
            h.desiredHeight = -3f;
        }

        SetAll(otherUprights, true);
        getUpCounter = GetUpTime;
        inAir = false;
        maintainHeight!.Enabled = true;
        maintainHeight.desiredHeight = maintainHeightStanding;
        faceDirection!.Enabled = true;
        legs!.Enabled = true;
        chestUpright!.Enabled = true;
        Transform chest = chestBody!.Transform;
        chestBody.AddForceAtPosition((Vector3.UnitY - chest.Forward) * 20f, chest.TransformPoint(new Vector3(0f, 0.2f, 0f)), ForceMode.Impulse);
    }

    /// <summary>
    /// Damps the chest: standing, the whole velocity at 10 to 50 per second by horizontal speed; walking, only
    /// motion off the input direction. The factor is kept from going below 0: at a 0.02 s step a rate of 50
    /// stops the chest, and a longer step would otherwise throw it back.
    /// </summary>
    public void ApplyStandingAndWalkingDrag()
    {
        Rigidbody chest = chestBody!;
        float dt = Time.FixedDeltaTime;
        Vector3 v = chest.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float rate;
        if (inputDirection == Vector3.Zero)
        {
            rate = Math.Clamp((flat.Length() * 20f) + 10f, 0f, 50f);
        }
        else
        {
            float length = flat.Length();
            float d = length > 0f ? Vector3.Dot(flat / length, inputDirection) : 0f;
            rate = 30f * ((1f - d) / 2f);
        }

        chest.Velocity = v * MathF.Max(0f, 1f - (rate * dt));
    }

    protected override void Start()
    {
        input = GetComponent<CharacterInput>();
        _valid = input != null && chestBody != null && legs != null && chestUpright != null && maintainHeight != null && faceDirection != null;
        if (!_valid)
        {
            Debug.LogWarning($"CharacterMovement_2 on '{Name}' needs a CharacterInput beside it and its chest, legs, upright, height and facing set; it does nothing.");
            return;
        }

        otherMaintainHeight ??= [];
        otherUprights ??= [];
        feetBodies ??= [];
        otherMaintainHeight = WithoutLegHeights(otherMaintainHeight, legs!);
    }

    protected override void Update()
    {
        if (!_valid)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (input!.PressFire())
        {
            StartJumpAnticipation();
        }

        if (getUpCounter > 0f)
        {
            getUpCounter -= dt;
            float ease = MathF.Min(1f, 3f * dt);
            foreach (CharacterMaintainHeight h in otherMaintainHeight)
            {
                h.desiredHeight += (GetUpBodyHeight - h.desiredHeight) * ease;
            }
        }

        if (jumpAnticipation)
        {
            jumpCounter += dt;
            if (jumpCounter >= jumpDelay)
            {
                Jump();
            }
        }
        else if (inAir)
        {
            jumpCounter += dt;
            if (jumpCounter >= airTimeDelay)
            {
                GetUpFromJump();
            }
        }
        else
        {
            Steer();
        }
    }

    protected override void FixedUpdate()
    {
        if (!_valid)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Rigidbody chest = chestBody!;
        if (inAir)
        {
            if (jumpCounter > 0.15f * airTimeDelay && jumpCounter < 0.4f * airTimeDelay)
            {
                Transform t = chest.Transform;
                chest.AddForceAtPosition((t.Forward - Vector3.UnitY) * (facePlantForce * facePlantM * dt), t.TransformPoint(new Vector3(0f, 2f, 0f)), ForceMode.Impulse);
                foreach (Rigidbody foot in feetBodies)
                {
                    foot.AddForce(Vector3.UnitY * (5f * dt), ForceMode.Impulse);
                }
            }

            return;
        }

        ApplyStandingAndWalkingDrag();
        if (jumpAnticipation || inputDirection == Vector3.Zero)
        {
            return;
        }

        chest.AddForceAtPosition(force * dt * inputDirection, chest.Transform.TransformPoint(new Vector3(0f, 0f, 2f)), ForceMode.Impulse);
    }

    /// <summary>The ground branch of the frame: held directions to a walking direction, the legs started or stopped.</summary>
    private void Steer()
    {
        CharacterInput i = input!;
        inputDirection = Vector3.Zero;
        if (i.HoldRight())
        {
            inputDirection += Vector3.UnitX;
        }

        if (i.HoldLeft())
        {
            inputDirection -= Vector3.UnitX;
        }

        if (i.HoldUp())
        {
            inputDirection += Vector3.UnitZ;
        }

        if (i.HoldDown())
        {
            inputDirection -= Vector3.UnitZ;
        }

        if (inputDirection != Vector3.Zero)
        {
            inputDirection = Vector3.Normalize(inputDirection);

            // Zero, not NaN, while the chest points straight up or down (after a dive onto its face).
            currentFacing = Flat.Heading(chestBody!.Transform.Forward);
            if (!legs!.walking)
            {
                legs.TakeStep();
                legs.walking = true;
            }

            faceDirection!.facingDirection = inputDirection;
        }
        else
        {
            faceDirection!.facingDirection = currentFacing;
            if (legs!.walking)
            {
                legs.StopWalking();
            }
        }
    }

    /// <summary>
    /// The list without the legs' own height controllers: getting up leaves every listed controller near 0.2 for
    /// good and switches it on, which would hold a stance leg up and break the stepping cycle.
    /// </summary>
    private CharacterMaintainHeight[] WithoutLegHeights(CharacterMaintainHeight[] list, CharacterLegs characterLegs)
    {
        int kept = 0;
        foreach (CharacterMaintainHeight h in list)
        {
            if (h != null && Array.IndexOf(characterLegs.legHeights, h) < 0)
            {
                kept++;
            }
        }

        if (kept == list.Length)
        {
            return list;
        }

        Debug.LogWarning($"CharacterMovement_2 on '{Name}': the legs' height controllers (and empty entries) are left out of otherMaintainHeight.");
        var result = new CharacterMaintainHeight[kept];
        kept = 0;
        foreach (CharacterMaintainHeight h in list)
        {
            if (h != null && Array.IndexOf(characterLegs.legHeights, h) < 0)
            {
                result[kept++] = h;
            }
        }

        return result;
    }

    private static void SetAll(Behaviour[] behaviours, bool enabled)
    {
        foreach (Behaviour b in behaviours)
        {
            b.Enabled = enabled;
        }
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// A ball the player rolls with the "Horizontal" and "Vertical" axes, relative to a heading carried by a separate
/// pivot object; Q and E turn the heading a quarter turn left and right, Space jumps off the ground (all three on
/// release). The pivot follows the ball's position but not its roll.
/// </summary>
public sealed class BallController : Behaviour
{
    /// <summary>Length of the ground ray, world units: under the ball's radius plus a margin.</summary>
    private const float GroundRay = 0.6f;

    /// <summary>Drive force per unit of input.</summary>
    public float speed = 500f;

    /// <summary>Upward force of a jump, applied for one physics step.</summary>
    public float jumpStrength = 1000f;

    /// <summary>The pivot that follows the ball and carries the heading.</summary>
    public Transform? parent;

    /// <summary>Layers that count as ground for the jump test.</summary>
    public int layerMask;

    /// <summary>The steering heading (world space, horizontal), taken from the ball's forward axis before the first frame.</summary>
    public Vector3 forwardVector { get; private set; }

    public Rigidbody? rb { get; private set; }

    /// <summary>Last drive direction, world space.</summary>
    public Vector3 movement { get; private set; }

    /// <summary>Jump asked for since the last physics step.</summary>
    public bool inputJump { get; private set; }

    /// <summary>Result of the last ground test.</summary>
    public bool grounded { get; private set; }

    protected override void Start()
    {
        inputJump = false;
        movement = Vector3.Zero;
        grounded = false;
        rb = GetComponent<Rigidbody>();
        forwardVector = Transform.Forward;
        if (parent == null || rb == null)
        {
            Debug.LogWarning($"Ball controller on '{Name}' needs {(rb == null ? "a rigid body" : "a pivot")}; it stays still.");
            return;
        }

        parent.Rotation = Quat.LookRotation(forwardVector, Vector3.UnitY);
    }

    protected override void Update()
    {
        if (parent == null || rb == null)
        {
            return;
        }

        parent.Position = Transform.Position;
        if (Input.GetKeyUp(KeyCode.Space))
        {
            inputJump = true;
        }

        if (Input.GetKeyUp(KeyCode.Q))
        {
            Turn(-90f);
        }

        if (Input.GetKeyUp(KeyCode.E))
        {
            Turn(90f);
        }
    }

    protected override void FixedUpdate()
    {
        if (parent == null || rb == null)
        {
            return;
        }

        // Not normalised: a diagonal drives about 1.41 times harder.
        var input = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        movement = Vector3.Transform(input, parent.Rotation);
        rb.AddForce(movement * speed);
        grounded = Physics.Raycast(Transform.Position, -Vector3.UnitY, GroundRay, layerMask);
        if (inputJump && grounded)
        {
            rb.AddForce(Vector3.UnitY * jumpStrength);
        }

        inputJump = false;
    }

    /// <summary>Turns the heading about world up (+90° takes forward into right) and the pivot with it.</summary>
    private void Turn(float degrees)
    {
        forwardVector = Vector3.Transform(forwardVector, Quat.AngleAxis(degrees, Vector3.UnitY));
        parent!.Rotation = Quat.LookRotation(forwardVector, Vector3.UnitY);
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Contestants;

/// <summary>
/// A joystick-steered character that needs no match: it plugs the scene's "Variable Joystick" into its
/// character controller, jumps and shoves forward on L, lets hard hits unfreeze its rotation and freezes it
/// again after three seconds of tilt (counted per frame), and is put back at rest at the start point
/// whenever it falls onto an "OffGround" zone.
/// </summary>
public sealed class Fall : Behaviour
{
    /// <summary>Where a fallen character is put back.</summary>
    public static readonly Vector3 StartPoint = new(-75f, 2f, 7f);

    public bool isMultiTag;
    public bool isSingleTag;
    public bool isMemoryFloor;
    public bool isMemoryDoor;
    public float collisionForce;
    public bool hasTag;

    private Rigidbody? myRb;
    private float stumbleTimer;
#pragma warning disable CS0169 // Carried like the contestants' field; no rule reads it.
    private float stumbleLimit;
#pragma warning restore CS0169

    private CharacterController? _controller;

    protected override void Start()
    {
        myRb = GetComponent<Rigidbody>();
        _controller = GetComponent<CharacterController>();
        Joystick? stick = GameObject.Find("Variable Joystick")?.GetComponent<Joystick>();
        if (_controller != null)
        {
            _controller.Joystick = stick;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.L))
        {
            if (myRb != null)
            {
                myRb.FreezeRotation = false;
            }

            _controller?.JumpRequest();
            Debug.Log(_controller?.IsJumpRequested ?? false);
            myRb?.AddForce(Transform.Forward * 2000f, ForceMode.Force);
        }

        float d = Vector3.Dot(Transform.Up, -Vector3.UnitY);
        if (d > -1f)
        {
            stumbleTimer += Time.DeltaTime;
            if (stumbleTimer >= 3f)
            {
                stumbleTimer = 0f;
                if (myRb != null)
                {
                    myRb.FreezeRotation = true;
                }
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        collisionForce = collision.Impulse.Length() / Time.FixedDeltaTime;
        if (collisionForce > 100f && myRb != null)
        {
            Debug.Log(myRb.FreezeRotation);
            myRb.FreezeRotation = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("OffGround"))
        {
            return;
        }

        if (myRb != null)
        {
            myRb.Velocity = Vector3.Zero;
        }

        Transform.Position = StartPoint;
    }
}

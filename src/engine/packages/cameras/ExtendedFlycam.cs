using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Packages.Cameras;

/// <summary>
/// A free-fly camera: smoothed mouse look (yaw unbounded, pitch held within straight up and down), movement
/// along its own axes with "Vertical" and "Horizontal" at a normal, slow (Control) or fast (Shift) speed, Q to
/// climb and E to sink, and a locked cursor. Right Control pauses: the cursor comes free and the camera stands
/// still until the key is released. Turns are per frame; only the smoothing and movement use the frame time.
/// </summary>
public sealed class ExtendedFlycam : Behaviour
{
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";
    public const string VerticalAxis = "Vertical";
    public const string HorizontalAxis = "Horizontal";

    /// <summary>Lock and hide the cursor while flying.</summary>
    public bool lockCursor = true;

    /// <summary>Degrees of turn per unit of smoothed mouse input per frame.</summary>
    public float cameraSensitivity = 10f;

    /// <summary>Smoothing rate of the mouse input, per second.</summary>
    public float mouselookSensitivity = 15f;

    /// <summary>Climb and sink speed, units per second.</summary>
    public float climbSpeed = 10f;

    /// <summary>Forward and sideways speed, units per second at full axis input.</summary>
    public float normalMoveSpeed = 20f;

    /// <summary>Speed factor while a Control key is held.</summary>
    public float slowMoveFactor = 0.25f;

    /// <summary>Speed factor while a Shift key is held.</summary>
    public float fastMoveFactor = 6f;

    private float rotationX;
    private float rotationY;
    private Transform? thisTransform;
    private float xBuffer;
    private float yBuffer;
    private bool pauseMode;

    /// <summary>Yaw, degrees.</summary>
    public float Yaw => rotationX;

    /// <summary>Pitch, degrees, positive looking up.</summary>
    public float Pitch => rotationY;

    /// <summary>Flying is paused by Right Control and the cursor is free.</summary>
    public bool IsPaused => pauseMode;

    /// <summary>The smoothed mouse input (x, y).</summary>
    public Vector2 SmoothedMouse => new(xBuffer, yBuffer);

    protected override void Awake() => thisTransform = Transform;

    protected override void Start()
    {
        SetCursor(lockCursor);
        Vector3 euler = Quat.ToEuler(thisTransform!.Rotation);
        rotationX = euler.Y;
        float p = euler.X;
        rotationY = -p;
        if (p < -90f)
        {
            rotationY = 360f + p;
        }
        else if (p > 90f)
        {
            rotationY = 360f - p;
        }
    }

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(KeyCode.RightControl) && !pauseMode)
        {
            SetCursor(false);
            pauseMode = true;
            return;
        }

        if (EngineInput.GetKeyUp(KeyCode.RightControl))
        {
            if (pauseMode)
            {
                SetCursor(lockCursor);
                pauseMode = false;
            }
        }
        else if (pauseMode)
        {
            return;
        }

        float d = Time.DeltaTime;
        float t = Mathf.Clamp01(mouselookSensitivity * d);
        xBuffer += (EngineInput.GetAxis(MouseXAxis) - xBuffer) * t;
        yBuffer += (EngineInput.GetAxis(MouseYAxis) - yBuffer) * t;
        rotationX += xBuffer * cameraSensitivity;
        rotationY = Mathf.Clamp(rotationY + (yBuffer * cameraSensitivity), -90f, 90f);
        Transform me = thisTransform!;
        me.LocalRotation = Quat.AngleAxis(rotationX, Vector3.UnitY) * Quat.AngleAxis(rotationY, -Vector3.UnitX);

        float f = 1f;
        if (EngineInput.GetKey(KeyCode.LeftControl) || EngineInput.GetKey(KeyCode.RightControl))
        {
            f = slowMoveFactor;
        }
        else if (EngineInput.GetKey(KeyCode.LeftShift) || EngineInput.GetKey(KeyCode.RightShift))
        {
            f = fastMoveFactor;
        }

        if (EngineInput.GetKey(KeyCode.Q))
        {
            me.Position += me.Up * (climbSpeed * f * d);
        }
        else if (EngineInput.GetKey(KeyCode.E))
        {
            me.Position -= me.Up * (climbSpeed * f * d);
        }
        else
        {
            me.Position += me.Forward * (normalMoveSpeed * f * EngineInput.GetAxis(VerticalAxis) * d);
            me.Position += me.Right * (normalMoveSpeed * f * EngineInput.GetAxis(HorizontalAxis) * d);
        }
    }

    /// <summary>Locked: captured by the window and hidden; otherwise free and shown.</summary>
    private static void SetCursor(bool locked)
    {
        EngineInput.CursorLocked = locked;
        EngineInput.CursorVisible = !locked;
    }
}

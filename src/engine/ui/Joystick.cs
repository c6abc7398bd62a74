using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.UI;

/// <summary>
/// The on-screen stick (the scene's "Variable Joystick"): <see cref="Horizontal"/> and <see cref="Vertical"/>
/// in [−1, 1] (right and up positive), never longer than 1 together. A press inside its rectangle and the drag
/// that follows steer it (mouse or touch); otherwise the keys of the "Horizontal" and "Vertical" axes (W/A/S/D and
/// the arrows as shipped, or as rebound), and then those axes whole (the left stick) when the input settings have them. Updated at the start of every frame by
/// the <see cref="UiSystem"/>, so game code reads this frame's values in Update.
/// </summary>
public sealed class Joystick : UiGraphic, IPointerTarget, IRegistered
{
    private Vector2 _value;
    private Vector2 _centre;
    private bool _dragging;

    /// <summary>Right positive, −1..1.</summary>
    public float Horizontal => _value.X;

    /// <summary>Up positive, −1..1.</summary>
    public float Vertical => _value.Y;

    /// <summary>Both axes; length at most 1.</summary>
    public Vector2 Direction => _value;

    /// <summary>Deflections shorter than this (0..1) read as zero.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>How far the knob travels, as a fraction of the rectangle's half size.</summary>
    public float HandleRange { get; set; } = 1f;

    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;

    /// <summary>Read W/A/S/D and the arrow keys while not dragged.</summary>
    public bool KeyboardInput { get; set; } = true;

    /// <summary>Read the "Horizontal"/"Vertical" axes while not dragged and no key is held.</summary>
    public bool StickInput { get; set; } = true;

    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    public Color HandleColor { get; set; } = new(1f, 1f, 1f, 0.9f);

    /// <summary>Being dragged by the pointer now.</summary>
    public bool IsDragged => _dragging;

    /// <summary>When set, the joystick reads this deflection instead of keys and stick (an autopilot steering it).</summary>
    [ContentIgnore]
    public Vector2? Steering { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    void IPointerTarget.PointerDown(Vector2 position)
    {
        _dragging = true;
        _centre = Mode == JoystickMode.Floating ? position : ScreenRect.Center;
        Drag(position);
    }

    void IPointerTarget.PointerDrag(Vector2 position) => Drag(position);

    void IPointerTarget.PointerUp(Vector2 position, bool over) => Release();

    void IPointerTarget.PointerCancel() => Release();

    /// <summary>Reads keys and stick for this frame unless the pointer holds the joystick.</summary>
    internal void Tick()
    {
        if (_dragging)
        {
            return;
        }

        if (Steering is Vector2 steered)
        {
            _value = Shape(steered);
            return;
        }

        Vector2 v = Vector2.Zero;
        if (KeyboardInput)
        {
            v = Keys();
        }

        if (v == Vector2.Zero && StickInput)
        {
            InputState s = EngineInput.State;
            if (s.HasAxis("Horizontal") || s.HasAxis("Vertical"))
            {
                v = new Vector2(EngineInput.GetAxisRaw("Horizontal"), EngineInput.GetAxisRaw("Vertical"));
            }
        }

        _value = Shape(v);
    }

    /// <summary>
    /// The keys' deflection: the keys the "Horizontal" and "Vertical" axes are bound to (rebinds included), or
    /// W/A/S/D and the arrows where no binding defines those axes.
    /// </summary>
    private static Vector2 Keys()
    {
        InputState s = EngineInput.State;
        bool boundX = s.TryGetKeyAxis("Horizontal", out float x);
        bool boundY = s.TryGetKeyAxis("Vertical", out float y);
        if (boundX || boundY)
        {
            return new Vector2(x, y);
        }

        Vector2 v = Vector2.Zero;
        if (EngineInput.GetKey(KeyCode.D) || EngineInput.GetKey(KeyCode.RightArrow))
        {
            v.X += 1f;
        }

        if (EngineInput.GetKey(KeyCode.A) || EngineInput.GetKey(KeyCode.LeftArrow))
        {
            v.X -= 1f;
        }

        if (EngineInput.GetKey(KeyCode.W) || EngineInput.GetKey(KeyCode.UpArrow))
        {
            v.Y += 1f;
        }

        if (EngineInput.GetKey(KeyCode.S) || EngineInput.GetKey(KeyCode.DownArrow))
        {
            v.Y -= 1f;
        }

        return v;
    }

    internal override void DrawUi(IRenderer renderer)
    {
        ScreenRect r = ScreenRect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        Vector2 centre = _dragging ? _centre : r.Center;
        renderer.DrawCircle(centre, radius, BaseColor);
        renderer.DrawRing(centre, radius * 0.92f, radius, HandleColor.WithAlpha(HandleColor.A * 0.6f));
        Vector2 knob = centre + (new Vector2(_value.X, -_value.Y) * radius * HandleRange * 0.6f);
        renderer.DrawCircle(knob, radius * 0.4f, HandleColor);
    }

    protected override void OnEnable() => UiWorld.Joysticks.Add(this);

    protected override void OnDisable()
    {
        UiWorld.Joysticks.Remove(this);
        Release();
    }

    private void Drag(Vector2 position)
    {
        ScreenRect r = ScreenRect;
        float radius = MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f * HandleRange);
        Vector2 d = (position - _centre) / radius;
        _value = Shape(new Vector2(d.X, -d.Y));
    }

    private void Release()
    {
        _dragging = false;
        _value = Vector2.Zero;
    }

    private Vector2 Shape(Vector2 v)
    {
        float len = v.Length();
        if (len > 1f)
        {
            v /= len;
            len = 1f;
        }

        return len < DeadZone ? Vector2.Zero : v;
    }
}

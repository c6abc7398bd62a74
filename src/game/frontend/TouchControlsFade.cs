using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// On the on-screen joystick: fades it and the other touch controls (the jump button) out while the keyboard or
/// a pad drives the player, and back in as soon as the mouse moves or presses, or the joystick is dragged. On a
/// desktop the touch controls then stay out of the view; a player who reaches for the mouse finds them again.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    /// <summary>The other touch controls; their pictures and labels fade with the joystick.</summary>
    public GameObject?[] others = Array.Empty<GameObject?>();

    /// <summary>How much of their colour the faded controls keep (0 gone, 1 not faded).</summary>
    public float fadedAlpha = 0.12f;

    /// <summary>Seconds (real time) a full fade takes.</summary>
    public float fadeSeconds = 0.3f;

    private Joystick? _joystick;
    private Image[] _images = Array.Empty<Image>();
    private Color[] _imageColors = Array.Empty<Color>();
    private Label[] _labels = Array.Empty<Label>();
    private Color[] _labelColors = Array.Empty<Color>();
    private Color _base;
    private Color _handle;
    private bool _keysInUse;

    /// <summary>1 when the touch controls show fully, <see cref="fadedAlpha"/> when faded.</summary>
    public float Visibility { get; private set; } = 1f;

    /// <summary>The keyboard or a pad was the last to drive the player.</summary>
    public bool KeysInUse => _keysInUse;

    protected override void Start()
    {
        _joystick = GetComponent<Joystick>();
        if (_joystick != null)
        {
            _base = _joystick.BaseColor;
            _handle = _joystick.HandleColor;
        }

        var images = new List<Image>();
        var labels = new List<Label>();
        foreach (GameObject? other in others)
        {
            other?.GetComponentsInChildren(images, includeInactive: true);
            other?.GetComponentsInChildren(labels, includeInactive: true);
        }

        _images = images.ToArray();
        _labels = labels.ToArray();
        _imageColors = Array.ConvertAll(_images, i => i.Color);
        _labelColors = Array.ConvertAll(_labels, l => l.Color);
    }

    protected override void Update()
    {
        if (PointerActive())
        {
            _keysInUse = false;
        }
        else if (KeysActive())
        {
            _keysInUse = true;
        }

        float target = _keysInUse ? fadedAlpha : 1f;
        float step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        float next = Visibility < target ? MathF.Min(target, Visibility + step) : MathF.Max(target, Visibility - step);
        if (next != Visibility)
        {
            Visibility = next;
            Apply();
        }
    }

    private bool PointerActive() =>
        Input.MouseDelta != Vector2.Zero
        || Input.GetMouseButtonDown(0)
        || Input.GetMouseButtonDown(1)
        || (_joystick != null && _joystick.IsDragged);

    private bool KeysActive()
    {
        if (_joystick != null && _joystick.Steering == null && _joystick.Direction != Vector2.Zero)
        {
            return true;
        }

        if (Input.GetButtonDown(JumpButton.JumpInput))
        {
            return true;
        }

        // Any key but the mouse buttons.
        for (int k = 1; k < (int)KeyCode.Mouse0; k++)
        {
            if (Input.GetKeyDown((KeyCode)k))
            {
                return true;
            }
        }

        return false;
    }

    private void Apply()
    {
        if (_joystick != null)
        {
            _joystick.BaseColor = Faded(_base);
            _joystick.HandleColor = Faded(_handle);
        }

        for (int i = 0; i < _images.Length; i++)
        {
            _images[i].Color = Faded(_imageColors[i]);
        }

        for (int i = 0; i < _labels.Length; i++)
        {
            _labels[i].Color = Faded(_labelColors[i]);
        }
    }

    private Color Faded(Color c) => new(c.R, c.G, c.B, c.A * Visibility);
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The controls screen, opened from the settings screen: one row per action (<see cref="ControlBindings.Actions"/>)
/// showing what the chosen device (the keyboard or one pad, picked with the device button or Left / Right on it)
/// has it bound to. Choosing a row shows a prompt; the next key (or button of that pad) pressed becomes the
/// binding, stored at once; Escape cancels the prompt, so Escape itself is never bound. A binding another action
/// of the device also has is kept, with a warning naming that action. Reset gives the device content's bindings
/// back. Back, Escape or a pad's B closes the screen.
/// </summary>
public sealed class ControlsScreen : Behaviour, IFocusSteer
{
    private static readonly Color _plain = new(1f, 0.969f, 0.902f, 1f);
    private static readonly Color _warning = new(1f, 0.624f, 0.263f, 1f);

    /// <summary>The screen's root, shown while open.</summary>
    public GameObject? panel;

    /// <summary>A button whose first label names the action and second shows the binding; copied once per action into <see cref="list"/>.</summary>
    public GameObject? rowTemplate;

    /// <summary>Where the rows go, one under the other from its top.</summary>
    public Transform? list;

    /// <summary>Distance between neighbouring rows' centres, reference pixels.</summary>
    public float rowHeight = 48f;

    public Button? deviceButton;
    public Label? deviceLabel;

    /// <summary>What the last rebind did, or the warning it gave.</summary>
    public Label? status;
    public Button? resetButton;
    public Button? backButton;

    /// <summary>The "press a key" card over the rows, shown while waiting for the new binding.</summary>
    public GameObject? prompt;
    public Label? promptTitle;
    public Label? promptDetail;

    private readonly Action _close;
    private readonly Action _reset;
    private readonly Action _nextDevice;
    private readonly List<Label> _bindingLabels = new();
    private int _device = BindingDevice.Keyboard;
    private int _promptRow = -1;
    private bool _promptArmed;
    private int _closedFrame = -1;

    public ControlsScreen()
    {
        _close = Close;
        _reset = ResetDevice;
        _nextDevice = () => ChangeDevice(1);
    }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Called when the screen closes (the settings screen shows itself again).</summary>
    [ContentIgnore]
    public Action? Closed { get; set; }

    /// <summary>Waiting for the new key or button of a row.</summary>
    public bool IsPrompting => _promptRow >= 0;

    /// <summary>The device whose bindings the rows show: <see cref="BindingDevice.Keyboard"/> or a pad index 0 to 3.</summary>
    public int Device => _device;

    /// <summary>Whether Escape belongs to this screen this frame: open, or closed by Escape in this frame.</summary>
    public bool HoldsEscape => IsOpen || _closedFrame == Time.FrameCount;

    /// <summary>The name a row's button carries: "Bind Move Up".</summary>
    public static string RowName(ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return "Bind " + action.Label;
    }

    protected override void Awake()
    {
        BuildRows();
        MenuFocus.Scope(panel, deviceButton);
        MenuFocus.Scope(prompt);
        prompt?.SetActive(false);
        panel?.SetActive(false);
        backButton?.OnClick.AddListener(_close);
        resetButton?.OnClick.AddListener(_reset);
        deviceButton?.OnClick.AddListener(_nextDevice);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (IsPrompting)
        {
            ReadPrompt();
        }
        else if (MenuKeys.Back())
        {
            Close();
        }
    }

    /// <summary>Shows the screen on the keyboard's bindings.</summary>
    public void Open()
    {
        if (panel == null)
        {
            return;
        }

        _device = BindingDevice.Keyboard;
        SetStatus("", warn: false);
        panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen || IsPrompting)
        {
            return;
        }

        panel!.SetActive(false);
        _closedFrame = Time.FrameCount;
        Closed?.Invoke();
    }

    /// <summary>Shows the prompt for the row's action; the next key or button pressed (from the next frame) binds it.</summary>
    public void BeginRebind(int row)
    {
        if (!IsOpen || IsPrompting || ControlBindings.Live == null || (uint)row >= (uint)ControlBindings.Actions.Count)
        {
            return;
        }

        _promptRow = row;
        _promptArmed = false;
        ControlAction action = ControlBindings.Actions[row];
        if (promptTitle != null)
        {
            promptTitle.Text = _device == BindingDevice.Keyboard ? "PRESS A KEY" : "PRESS A BUTTON";
        }

        if (promptDetail != null)
        {
            string on = _device == BindingDevice.Keyboard ? "" : " ON " + InputNames.Device(_device).ToUpperInvariant();
            promptDetail.Text = $"FOR {action.Label.ToUpperInvariant()}{on} - ESC CANCELS";
        }

        prompt?.SetActive(true);
    }

    /// <summary>The next device (keyboard, pad 1 .. pad 4, round again) or the one before.</summary>
    public void ChangeDevice(int direction)
    {
        if (IsPrompting)
        {
            return;
        }

        int count = InputFrame.PadCount + 1;
        _device = ((_device + 1 + direction + count) % count) - 1;
        SetStatus("", warn: false);
        Refresh();
    }

    /// <summary>The shown device's bindings back to content's.</summary>
    public void ResetDevice()
    {
        InputBindings? bindings = ControlBindings.Live;
        if (IsPrompting || bindings == null)
        {
            return;
        }

        ControlBindings.Reset(bindings, _device);
        SetStatus(InputNames.Device(_device).ToUpperInvariant() + " RESET TO DEFAULTS", warn: false);
        Refresh();
    }

    /// <summary>Left / Right on the device button change the device.</summary>
    public bool Steer(Button focused, int direction)
    {
        if (focused != deviceButton)
        {
            return false;
        }

        ChangeDevice(direction);
        return true;
    }

    private void ReadPrompt()
    {
        // The press that chose the row (Enter, a pad's A) went down in the frame the prompt opened.
        if (!_promptArmed)
        {
            _promptArmed = true;
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            EndPrompt();
            SetStatus("NOTHING CHANGED", warn: false);
            return;
        }

        if (_device == BindingDevice.Keyboard)
        {
            if (Input.State.TryGetKeyPressed(out KeyCode key) && ControlBindings.Bindable(key))
            {
                Finish(BoundInput.OfKey(key));
            }
        }
        else if (Input.GetPad(_device) is PadState pad && pad.TryGetButtonPressed(out PadButton button))
        {
            Finish(BoundInput.OfPadButton(button));
        }
    }

    private void Finish(BoundInput input)
    {
        ControlAction action = ControlBindings.Actions[_promptRow];
        EndPrompt();
        InputBindings? bindings = ControlBindings.Live;
        if (bindings == null)
        {
            return;
        }

        ControlAction? other = ControlBindings.Bind(bindings, action, _device, input);
        string name = InputNames.Of(input).ToUpperInvariant();
        if (other != null)
        {
            SetStatus($"{name} IS ALSO {other.Label.ToUpperInvariant()}", warn: true);
        }
        else
        {
            SetStatus($"{action.Label.ToUpperInvariant()}: {name}", warn: false);
        }

        Refresh();
    }

    private void EndPrompt()
    {
        _promptRow = -1;
        prompt?.SetActive(false);
    }

    private void SetStatus(string text, bool warn)
    {
        if (status != null)
        {
            status.Text = text;
            status.Color = warn ? _warning : _plain;
        }
    }

    private void Refresh()
    {
        if (deviceLabel != null)
        {
            deviceLabel.Text = "< " + InputNames.Device(_device).ToUpperInvariant() + " >";
        }

        InputBindings? bindings = ControlBindings.Live;
        for (int i = 0; i < _bindingLabels.Count; i++)
        {
            _bindingLabels[i].Text = bindings == null ? "-" : ControlBindings.Describe(bindings, ControlBindings.Actions[i], _device).ToUpperInvariant();
        }
    }

    private void BuildRows()
    {
        if (rowTemplate == null || list == null)
        {
            Debug.LogWarning($"{Name}: {nameof(ControlsScreen)} needs its row template and list; no rows.");
            return;
        }

        var labels = new List<Label>();
        IReadOnlyList<ControlAction> actions = ControlBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            GameObject copy = GameObject.Instantiate(rowTemplate, Vector3.Zero, Quaternion.Identity, list);
            copy.Name = RowName(actions[i]);
            if (copy.GetComponent<RectTransform>() is RectTransform rect)
            {
                rect.Anchor = new Vector2(0.5f, 0f);
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.Offset = new Vector2(0f, (i + 0.5f) * rowHeight);
            }

            labels.Clear();
            copy.GetComponentsInChildren(labels, includeInactive: true);
            if (labels.Count >= 2)
            {
                labels[0].Text = actions[i].Label;
                _bindingLabels.Add(labels[1]);
            }

            if (copy.GetComponent<Button>() is Button button)
            {
                int row = i;
                button.OnClick.AddListener(() => BeginRebind(row));
            }
        }
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The controls screen, opened from the settings screen: one row per action (<see cref="ControlBindings.Actions"/>)
/// with what it is bound to on the keyboard and on the pad the pad button picks (a press on it, or Left / Right
/// with it focused, goes to the next pad). Choosing a binding shows a prompt; the next key (for the keyboard) or
/// button of that pad pressed becomes the binding, stored at once; Escape cancels the prompt, so Escape itself is
/// never bound. A binding another action of the same device also has is kept, with a warning naming that action.
/// Each column's reset gives that device content's bindings back. Back, Escape or a pad's B closes the screen.
/// </summary>
public sealed class ControlsScreen : Behaviour, IFocusSteer
{
    private static readonly Color _plain = new(1f, 0.969f, 0.902f, 1f);
    private static readonly Color _warning = new(1f, 0.624f, 0.263f, 1f);

    /// <summary>The screen's root, shown while open.</summary>
    public GameObject? panel;

    /// <summary>
    /// A row: its first label names the action; its two buttons, each with a label, are the keyboard's and the
    /// pad's binding. Copied once per action into <see cref="list"/>.
    /// </summary>
    public GameObject? rowTemplate;

    /// <summary>Where the rows go, one under the other from its top.</summary>
    public Transform? list;

    /// <summary>Distance between neighbouring rows' centres, reference pixels.</summary>
    public float rowHeight = 48f;

    /// <summary>Picks the pad of the pad column.</summary>
    public Button? padButton;
    public Label? padLabel;

    /// <summary>What the last rebind did, or the warning it gave.</summary>
    public Label? status;
    public Button? resetKeysButton;
    public Button? resetPadButton;
    public Button? backButton;

    /// <summary>The "press a key" card over the rows, shown while waiting for the new binding.</summary>
    /// <summary>How long a prompt waits for a press before it gives up, in real seconds.</summary>
    public const float PromptSeconds = 5f;

    public GameObject? prompt;
    public Label? promptTitle;
    public Label? promptDetail;

    private readonly Action _close;
    private readonly Action _resetKeys;
    private readonly Action _resetPad;
    private readonly Action _nextPad;
    private readonly List<Label> _keyLabels = new();
    private readonly List<Label> _padLabels = new();
    private int _pad;
    private int _promptRow = -1;
    private int _promptDevice;
    private bool _promptArmed;
    private float _promptShownAt;
    private int _closedFrame = -1;

    public ControlsScreen()
    {
        _close = Close;
        _resetKeys = () => ResetDevice(BindingDevice.Keyboard);
        _resetPad = () => ResetDevice(_pad);
        _nextPad = () => ChangePad(1);
    }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Called when the screen closes (the settings screen shows itself again).</summary>
    [ContentIgnore]
    public Action? Closed { get; set; }

    /// <summary>Waiting for the new key or button of a binding.</summary>
    public bool IsPrompting => _promptRow >= 0;

    /// <summary>The pad (index 0 to 3) whose bindings the pad column shows.</summary>
    public int Pad => _pad;

    /// <summary>Whether Escape belongs to this screen this frame: open, or closed by Escape in this frame.</summary>
    public bool HoldsEscape => IsOpen || _closedFrame == Time.FrameCount;

    /// <summary>The name of an action's binding button: "Bind Move Up Keys", "Bind Move Up Pad".</summary>
    public static string CellName(ControlAction action, bool pad)
    {
        ArgumentNullException.ThrowIfNull(action);
        return "Bind " + action.Label + (pad ? " Pad" : " Keys");
    }

    protected override void Awake()
    {
        BuildRows();
        MenuFocus.Scope(panel, padButton);
        MenuFocus.Scope(prompt);
        prompt?.SetActive(false);
        panel?.SetActive(false);
        backButton?.OnClick.AddListener(_close);
        resetKeysButton?.OnClick.AddListener(_resetKeys);
        resetPadButton?.OnClick.AddListener(_resetPad);
        padButton?.OnClick.AddListener(_nextPad);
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

    /// <summary>Shows the screen, the pad column on pad 1.</summary>
    public void Open()
    {
        if (panel == null)
        {
            return;
        }

        _pad = 0;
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

    /// <summary>
    /// Shows the prompt for the row's action on a device (<see cref="BindingDevice.Keyboard"/> or a pad 0 to 3);
    /// the next key or button of that device pressed, from the next frame on, binds it.
    /// </summary>
    public void BeginRebind(int row, int device)
    {
        if (!IsOpen || IsPrompting || ControlBindings.Live == null || (uint)row >= (uint)ControlBindings.Actions.Count
            || !BindingDevice.IsValid(device))
        {
            return;
        }

        _promptRow = row;
        _promptDevice = device;
        _promptArmed = false;
        _promptShownAt = Time.UnscaledTime;
        ControlAction action = ControlBindings.Actions[row];
        if (promptTitle != null)
        {
            promptTitle.Text = device == BindingDevice.Keyboard ? "PRESS A KEY" : "PRESS A BUTTON";
        }

        if (promptDetail != null)
        {
            string on = device == BindingDevice.Keyboard ? "" : " ON " + InputNames.Device(device).ToUpperInvariant();
            promptDetail.Text = $"FOR {action.Label.ToUpperInvariant()}{on} - ESC OR WAITING CANCELS";
        }

        prompt?.SetActive(true);
    }

    /// <summary>The pad column shows the next pad (pad 1 .. pad 4, round again) or the one before.</summary>
    public void ChangePad(int direction)
    {
        if (IsPrompting)
        {
            return;
        }

        _pad = (_pad + direction + InputFrame.PadCount) % InputFrame.PadCount;
        SetStatus("", warn: false);
        Refresh();
    }

    /// <summary>The device's bindings back to content's.</summary>
    public void ResetDevice(int device)
    {
        InputBindings? bindings = ControlBindings.Live;
        if (IsPrompting || bindings == null || !BindingDevice.IsValid(device))
        {
            return;
        }

        ControlBindings.Reset(bindings, device);
        SetStatus(InputNames.Device(device).ToUpperInvariant() + " RESET TO DEFAULTS", warn: false);
        Refresh();
    }

    /// <summary>Left / Right on the pad button change the pad.</summary>
    public bool Steer(Button focused, int direction)
    {
        if (focused != padButton)
        {
            return false;
        }

        ChangePad(direction);
        return true;
    }

    private void ReadPrompt()
    {
        // The press that chose the binding (Enter, a pad's A) went down in the frame the prompt opened.
        if (!_promptArmed)
        {
            _promptArmed = true;
            return;
        }

        // A pad alone has no cancel press (every button can be bound), so a prompt left alone gives up.
        if (Input.GetKeyDown(KeyCode.Escape) || Time.UnscaledTime - _promptShownAt > PromptSeconds)
        {
            EndPrompt();
            SetStatus("NOTHING CHANGED", warn: false);
            return;
        }

        if (_promptDevice == BindingDevice.Keyboard)
        {
            if (Input.State.TryGetKeyPressed(out KeyCode key) && ControlBindings.Bindable(key))
            {
                Finish(BoundInput.OfKey(key));
            }
        }
        else if (Input.GetPad(_promptDevice) is PadState pad && pad.TryGetButtonPressed(out PadButton button))
        {
            Finish(BoundInput.OfPadButton(button));
        }
    }

    private void Finish(BoundInput input)
    {
        ControlAction action = ControlBindings.Actions[_promptRow];
        int device = _promptDevice;
        EndPrompt();
        InputBindings? bindings = ControlBindings.Live;
        if (bindings == null)
        {
            return;
        }

        ControlAction? other = ControlBindings.Bind(bindings, action, device, input);
        string name = InputNames.Of(input).ToUpperInvariant();
        string on = device == BindingDevice.Keyboard ? "" : " ON " + InputNames.Device(device).ToUpperInvariant();
        if (other != null)
        {
            SetStatus($"{name} IS ALSO {other.Label.ToUpperInvariant()}{on}", warn: true);
        }
        else
        {
            SetStatus($"{action.Label.ToUpperInvariant()}{on}: {name}", warn: false);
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
        if (padLabel != null)
        {
            padLabel.Text = "< " + InputNames.Device(_pad).ToUpperInvariant() + " >";
        }

        InputBindings? bindings = ControlBindings.Live;
        IReadOnlyList<ControlAction> actions = ControlBindings.Actions;
        for (int i = 0; i < _keyLabels.Count; i++)
        {
            _keyLabels[i].Text = bindings == null ? "-" : ControlBindings.Describe(bindings, actions[i], BindingDevice.Keyboard).ToUpperInvariant();
            _padLabels[i].Text = bindings == null ? "-" : ControlBindings.Describe(bindings, actions[i], _pad).ToUpperInvariant();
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
        var buttons = new List<Button>();
        IReadOnlyList<ControlAction> actions = ControlBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            GameObject copy = GameObject.Instantiate(rowTemplate, Vector3.Zero, Quaternion.Identity, list);
            copy.Name = "Controls Row " + actions[i].Label;
            if (copy.GetComponent<RectTransform>() is RectTransform rect)
            {
                rect.Anchor = new Vector2(0.5f, 0f);
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.Offset = new Vector2(0f, (i + 0.5f) * rowHeight);
            }

            labels.Clear();
            buttons.Clear();
            copy.GetComponentsInChildren(labels, includeInactive: true);
            copy.GetComponentsInChildren(buttons, includeInactive: true);
            if (labels.Count < 3 || buttons.Count < 2)
            {
                Debug.LogWarning($"{Name}: a controls row needs a label and two buttons with a label each; rows from {actions[i].Label} on left out.");
                copy.SetActive(false);
                return;
            }

            labels[0].Text = actions[i].Label;
            _keyLabels.Add(labels[1]);
            _padLabels.Add(labels[2]);
            int row = i;
            buttons[0].GameObject.Name = CellName(actions[i], pad: false);
            buttons[0].OnClick.AddListener(() => BeginRebind(row, BindingDevice.Keyboard));
            buttons[1].GameObject.Name = CellName(actions[i], pad: true);
            buttons[1].OnClick.AddListener(() => BeginRebind(row, _pad));
        }
    }
}

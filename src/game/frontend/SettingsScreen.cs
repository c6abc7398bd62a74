using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The settings panel over whatever scene carries it (template "SettingsScreen"): <see cref="OpenSettings"/>
/// shows it, Back, Escape or a pad's B hides it. Its <see cref="SettingRow"/>s store and apply each change at once;
/// its Controls button opens the <see cref="ControlsScreen"/> over it.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>The panel's root, shown while open.</summary>
    public GameObject? panel;
    public Button? closeButton;

    /// <summary>The controls screen its Controls button opens over it; Escape goes to that first while it is open.</summary>
    public ControlsScreen? controls;
    public Button? controlsButton;

    private readonly Action _close;
    private readonly Action _openControls;
    private readonly Action _controlsClosed;
    private int _closedFrame = -1;

    public SettingsScreen()
    {
        _close = CloseSettings;
        _openControls = OpenControls;
        _controlsClosed = () => panel?.SetActive(true);
    }

    /// <summary>The settings are shown, or the controls screen that stands in for them while open.</summary>
    public bool IsOpen => (panel != null && panel.ActiveSelf) || ControlsOpen;

    private bool ControlsOpen => controls != null && controls.IsOpen;

    /// <summary>
    /// Whether Escape belongs to this screen this frame: open, or closed by Escape in this frame (so a menu
    /// under it does not take the same press).
    /// </summary>
    public bool HoldsEscape => IsOpen || _closedFrame == Time.FrameCount || (controls != null && controls.HoldsEscape);

    protected override void Awake()
    {
        MenuFocus.Scope(panel);
        panel?.SetActive(false);
        closeButton?.OnClick.AddListener(_close);
        controlsButton?.OnClick.AddListener(_openControls);
        if (controls != null)
        {
            controls.Closed = _controlsClosed;
        }
    }

    protected override void Update()
    {
        if (IsOpen && (controls == null || !controls.HoldsEscape) && MenuKeys.Back())
        {
            CloseSettings();
        }
    }

    public void OpenSettings() => panel?.SetActive(true);

    /// <summary>
    /// Shows the controls screen in place of the settings (the settings' labels would show through its card);
    /// the settings come back when it closes.
    /// </summary>
    public void OpenControls()
    {
        if (panel != null && panel.ActiveSelf && controls != null)
        {
            panel.SetActive(false);
            controls.Open();
        }
    }

    public void CloseSettings()
    {
        if (!IsOpen)
        {
            return;
        }

        controls?.Close();
        if (ControlsOpen)
        {
            // a prompt waits for its key; the controls screen stays until it has one
            return;
        }

        panel!.SetActive(false);
        _closedFrame = Time.FrameCount;
    }
}

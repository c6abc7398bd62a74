using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The settings panel over whatever scene carries it (template "SettingsScreen"): <see cref="OpenSettings"/>
/// shows it, Back, Escape or a pad's B hides it. Its <see cref="SettingRow"/>s store and apply each change at once.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>The panel's root, shown while open.</summary>
    public GameObject? panel;
    public Button? closeButton;

    private readonly Action _close;
    private int _closedFrame = -1;

    public SettingsScreen() => _close = CloseSettings;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>
    /// Whether Escape belongs to this screen this frame: open, or closed by Escape in this frame (so a menu
    /// under it does not take the same press).
    /// </summary>
    public bool HoldsEscape => IsOpen || _closedFrame == Time.FrameCount;

    protected override void Awake()
    {
        MenuFocus.Scope(panel);
        panel?.SetActive(false);
        closeButton?.OnClick.AddListener(_close);
    }

    protected override void Update()
    {
        if (IsOpen && MenuKeys.Back())
        {
            CloseSettings();
        }
    }

    public void OpenSettings() => panel?.SetActive(true);

    public void CloseSettings()
    {
        if (IsOpen)
        {
            panel!.SetActive(false);
            _closedFrame = Time.FrameCount;
        }
    }
}

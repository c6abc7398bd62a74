using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// On a button: each click shows its panel, or hides it again, and hides the other panels it names, so two
/// cards that share a place on screen never stand on each other (the menu's controls and last-match cards).
/// </summary>
public sealed class PanelToggle : Behaviour
{
    /// <summary>The panel this button shows and hides.</summary>
    public GameObject? panel;

    /// <summary>Panels hidden when this one is shown.</summary>
    public GameObject?[] others = Array.Empty<GameObject?>();

    private Button? _button;
    private readonly Action _onClick;

    public PanelToggle() => _onClick = Toggle;

    /// <summary>Shows the panel if it is hidden, hides it if it shows.</summary>
    public void Toggle()
    {
        if (panel == null)
        {
            return;
        }

        bool show = !panel.ActiveSelf;
        if (show)
        {
            foreach (GameObject? other in others)
            {
                if (other != null && other != panel && other.ActiveSelf)
                {
                    other.SetActive(false);
                }
            }
        }

        panel.SetActive(show);
    }

    /// <summary>Hides the panel if it shows; whether it did.</summary>
    public bool Hide()
    {
        if (panel == null || !panel.ActiveSelf)
        {
            return false;
        }

        panel.SetActive(false);
        return true;
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button != null && !_button.IsDestroyed)
        {
            _button.OnClick.RemoveListener(_onClick);
        }
    }
}

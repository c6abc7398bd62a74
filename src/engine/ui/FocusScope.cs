using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.UI;

/// <summary>
/// Marks a panel whose buttons the keyboard and pads walk (a menu, a dialog). While several are open the
/// focus stays in the top-most one: the higher canvas, then the one opened last (one without buttons holds
/// the keys all the same, as it covers the others). Buttons
/// under an open inner scope belong to that scope only. A screen without any open scope takes no menu keys.
/// </summary>
public sealed class FocusScope : Behaviour, IRegistered
{
    private static int _opened;

    /// <summary>Where the focus starts; the first button under the scope when unset or not pressable.</summary>
    public Button? First { get; set; }

    /// <summary>
    /// Whether Left / Right bring the focus up when it is hidden. Off where those keys already mean something
    /// until the player starts walking the buttons (the main menu's skin browsing).
    /// </summary>
    public bool HorizontalShowsFocus { get; set; } = true;

    /// <summary>Rises every time a scope opens, so the last one opened is on top.</summary>
    internal int OpenedOrder { get; private set; }

    internal Canvas? Canvas { get; private set; }

    /// <summary>The button focused last in this scope, so closing a panel over it brings the focus back there.</summary>
    internal Button? LastFocused { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable()
    {
        OpenedOrder = ++_opened;
        Canvas = GameObject.GetComponentInParent<Canvas>(includeInactive: true);
        UiWorld.FocusScopes.Add(this);
    }

    protected override void OnDisable() => UiWorld.FocusScopes.Remove(this);
}

using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The party game's rebindable actions and their rebinds in the settings file: one integer per action and device
/// under "Settings.Bindings.&lt;action&gt;.&lt;device&gt;" (device "Keyboard" or "Pad1" to "Pad4"), a key's number
/// for the keyboard, a pad button's for a pad; no entry means content/input.json's binding. The host applies
/// the stored rebinds at start (<see cref="ApplyStored"/>); a value that names no key or button, or a key that names
/// no action and device, is ignored with one warning. Two actions of one device may share an input: the later one is kept and the screen warns.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "Settings.Bindings.";

    private static readonly ControlAction[] _actions =
    {
        new("MoveUp", "Move Up", "Vertical", 1),
        new("MoveDown", "Move Down", "Vertical", -1),
        new("MoveLeft", "Move Left", "Horizontal", -1),
        new("MoveRight", "Move Right", "Horizontal", 1),
        new("Jump", "Jump", JumpButton.JumpInput, 0),
        new("Shove", "Shove", MyPlayer.ShoveInput, 0),
        new("Pause", "Pause", PauseMenu.PauseInput, 0),
    };

    /// <summary>The actions in the order the controls screen lists them.</summary>
    public static IReadOnlyList<ControlAction> Actions => _actions;

    /// <summary>The action of that id ("Jump"); throws for an id the table lacks.</summary>
    public static ControlAction Action(string id)
    {
        foreach (ControlAction a in _actions)
        {
            if (a.Id == id)
            {
                return a;
            }
        }

        throw new ArgumentException($"no control action \"{id}\"", nameof(id));
    }

    /// <summary>The bindings the running input system reads, or null where there is none.</summary>
    public static InputBindings? Live => EngineRuntime.Current?.GetSystem<InputSystem>()?.Bindings;

    /// <summary>The settings key of an action's rebind on a device: "Settings.Bindings.Jump.Pad2".</summary>
    public static string Key(ControlAction action, int device)
    {
        ArgumentNullException.ThrowIfNull(action);
        return KeyPrefix + action.Id + "." + (device == BindingDevice.Keyboard ? "Keyboard" : "Pad" + (device + 1));
    }

    /// <summary>Whether the bindings define the action's input (a trimmed input file may not).</summary>
    public static bool Defines(InputBindings bindings, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(action);
        return action.Direction == 0 ? bindings.DefinesButton(action.Input) : bindings.DefinesAxis(action.Input);
    }

    /// <summary>
    /// Rebinds every action and device the settings file holds a good value for; warns once per bad value and
    /// once per "Settings.Bindings." key that names no action and device.
    /// </summary>
    public static void ApplyStored(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        WarnUnknownKeys();
        foreach (ControlAction action in _actions)
        {
            if (!Defines(bindings, action))
            {
                continue;
            }

            for (int device = BindingDevice.Keyboard; device < InputFrame.PadCount; device++)
            {
                string key = Key(action, device);
                if (!PlayerPrefs.HasKey(key))
                {
                    continue;
                }

                int stored = PlayerPrefs.GetInt(key);
                if (Decode(device, stored) is BoundInput input)
                {
                    bindings.Rebind(action.Input, action.Direction, device, input);
                }
                else
                {
                    Debug.LogWarning($"Settings: {key} holds {stored}, which names no {(device == BindingDevice.Keyboard ? "key that can be bound" : "pad button")}; {action.Label} keeps its default on {InputNames.Device(device)}.");
                }
            }
        }
    }

    private static void WarnUnknownKeys()
    {
        foreach (string key in PlayerPrefs.Keys)
        {
            if (key.StartsWith(KeyPrefix, StringComparison.Ordinal) && !IsKnownKey(key))
            {
                Debug.LogWarning($"Settings: {key} names no action and device of the controls; it is ignored.");
            }
        }
    }

    private static bool IsKnownKey(string key)
    {
        foreach (ControlAction action in _actions)
        {
            for (int device = BindingDevice.Keyboard; device < InputFrame.PadCount; device++)
            {
                if (key == Key(action, device))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Binds the action on the device to the input, stores it and returns the other action of that device the
    /// input also drives (the binding is kept, the caller warns), or null.
    /// </summary>
    public static ControlAction? Bind(InputBindings bindings, ControlAction action, int device, BoundInput input)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(action);
        bindings.Rebind(action.Input, action.Direction, device, input);
        PlayerPrefs.SetInt(Key(action, device), Encode(input));
        Debug.Log($"settings: {Key(action, device)} = {InputNames.Of(input)}");
        return AlsoBound(bindings, action, device, input);
    }

    /// <summary>Every action of the device back to content/input.json's binding, and out of the settings file.</summary>
    public static void Reset(InputBindings bindings, int device)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        foreach (ControlAction action in _actions)
        {
            if (Defines(bindings, action))
            {
                bindings.ClearRebind(action.Input, action.Direction, device);
            }

            PlayerPrefs.DeleteKey(Key(action, device));
        }

        Debug.Log($"settings: controls of {InputNames.Device(device)} reset to defaults");
    }

    /// <summary>The first other action of the device that <paramref name="input"/> drives too, or null.</summary>
    public static ControlAction? AlsoBound(InputBindings bindings, ControlAction action, int device, BoundInput input)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var bound = new List<BoundInput>();
        foreach (ControlAction other in _actions)
        {
            if (other == action || !Defines(bindings, other))
            {
                continue;
            }

            bindings.GetBound(other.Input, other.Direction, device, bound);
            if (bound.Contains(input))
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>What the action is bound to on the device, as the screens show it: "W, Up"; "None" when nothing.</summary>
    public static string Describe(InputBindings bindings, ControlAction action, int device)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(action);
        if (!Defines(bindings, action))
        {
            return "None";
        }

        var bound = new List<BoundInput>();
        bindings.GetBound(action.Input, action.Direction, device, bound);
        return bound.Count == 0 ? "None" : string.Join(", ", bound.Select(InputNames.Of));
    }

    /// <summary>The stored number of an input: a key's code, a pad button's index.</summary>
    public static int Encode(BoundInput input) => input.Kind == BoundInputKind.Key ? (int)input.Key : (int)input.Button;

    /// <summary>The input a stored number names on the device, or null (an unknown key, Escape, a mouse button, no such pad button).</summary>
    public static BoundInput? Decode(int device, int stored)
    {
        if (device != BindingDevice.Keyboard)
        {
            return stored >= 0 && Enum.IsDefined((PadButton)stored) ? BoundInput.OfPadButton((PadButton)stored) : null;
        }

        var key = (KeyCode)stored;
        return Bindable(key) ? BoundInput.OfKey(key) : null;
    }

    /// <summary>Whether a key can be bound: any key but none, Escape (it cancels the prompt and goes back) and the mouse buttons.</summary>
    public static bool Bindable(KeyCode key) =>
        Enum.IsDefined(key) && key is not (KeyCode.None or KeyCode.Escape or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2);
}

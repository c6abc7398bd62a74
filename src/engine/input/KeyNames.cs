namespace Bumblefest.Engine.Input;

/// <summary>
/// Key names as content and input scripts write them: a <see cref="KeyCode"/> name in any case
/// ("Space", "leftshift", "UpArrow"), a single printable character ("a", ",", "7"), or one of the short
/// names "up", "down", "left", "right", "enter", "esc", "shift", "ctrl", "alt" (the left one of a pair).
/// </summary>
public static class KeyNames
{
    /// <summary>Parses a key name; false for anything that names no key.</summary>
    public static bool TryParse(string? text, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string t = text.Trim();
        if (t.Length == 1)
        {
            char c = char.ToLowerInvariant(t[0]);
            if (c > ' ' && c < 127 && Enum.IsDefined((KeyCode)c))
            {
                key = (KeyCode)c;
                return true;
            }
        }

        switch (t.ToLowerInvariant())
        {
            case "up": key = KeyCode.UpArrow; return true;
            case "down": key = KeyCode.DownArrow; return true;
            case "left": key = KeyCode.LeftArrow; return true;
            case "right": key = KeyCode.RightArrow; return true;
            case "enter": key = KeyCode.Return; return true;
            case "esc": key = KeyCode.Escape; return true;
            case "shift": key = KeyCode.LeftShift; return true;
            case "ctrl": key = KeyCode.LeftControl; return true;
            case "alt": key = KeyCode.LeftAlt; return true;
        }

        if (Enum.TryParse(t, ignoreCase: true, out KeyCode parsed) && Enum.IsDefined(parsed) && parsed != KeyCode.None
            && !char.IsAsciiDigit(t[0]) && t[0] != '-')
        {
            key = parsed;
            return true;
        }

        return false;
    }
}

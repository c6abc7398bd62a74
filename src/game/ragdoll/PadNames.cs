namespace Bumblefest.Game.Ragdoll;

/// <summary>The named pad buttons and axes of one controller suffix, built once so reading a pad builds no strings.</summary>
internal sealed class PadNames
{
    public static readonly PadNames First = new("_1");
    public static readonly PadNames Second = new("_2");

    private static readonly Dictionary<string, PadNames> _others = new(StringComparer.Ordinal);

    private PadNames(string suffix)
    {
        X = "X" + suffix;
        A = "A" + suffix;
        B = "B" + suffix;
        StickX = "L_XAxis" + suffix;
        StickY = "L_YAxis" + suffix;
        DPadX = "DPad_XAxis" + suffix;
        DPadY = "DPad_YAxis" + suffix;
        TriggerLeft = "TriggersL" + suffix;
        TriggerRight = "TriggersR" + suffix;
    }

    public string X { get; }

    public string A { get; }

    public string B { get; }

    public string StickX { get; }

    public string StickY { get; }

    public string DPadX { get; }

    public string DPadY { get; }

    public string TriggerLeft { get; }

    public string TriggerRight { get; }

    /// <summary>The names for a suffix; other suffixes than "_1" and "_2" are built on first use and kept.</summary>
    public static PadNames For(string suffix)
    {
        if (suffix == "_1")
        {
            return First;
        }

        if (suffix == "_2")
        {
            return Second;
        }

        if (!_others.TryGetValue(suffix, out PadNames? names))
        {
            names = new PadNames(suffix);
            _others[suffix] = names;
        }

        return names;
    }
}

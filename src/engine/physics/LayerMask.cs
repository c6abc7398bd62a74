namespace Bumblefest.Engine.Physics;

/// <summary>
/// Physics layers by name (at most 32; index 0 is "Default"). The names come from content/physics.json
/// and are configured once at start-up; a mask is a bit set of layer indices.
/// </summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    private static string[] _names = { "Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI" };

    /// <summary>Layer names by index.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layer table; index 0 must be "Default".</summary>
    public static void Configure(IReadOnlyList<string> names)
    {
        if (names.Count == 0 || names.Count > 32 || names[0] != "Default")
        {
            throw new ArgumentException("Layers: 1 to 32 names, the first one \"Default\".", nameof(names));
        }

        _names = names.ToArray();
    }

    /// <summary>The index of a layer name (exact match), or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>The name of a layer index, or an empty string.</summary>
    public static string LayerToName(int layer) => (uint)layer < (uint)_names.Length ? _names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }
}

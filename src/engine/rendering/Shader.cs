namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Global shader values by property name, read by every shader that declares a uniform of that name
/// (the cel shader reads "_ShadowCol" and "_ShadowClip"). Set at any time; the renderer pushes changed
/// values before the next draw. Setting an existing name allocates nothing.
/// </summary>
public static class Shader
{
    private static readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Incremented by every set; renderers compare it to skip unchanged frames.</summary>
    public static int Version { get; private set; }

    /// <summary>Sets a global colour property (e.g. "_ShadowCol", the colour of the shadowed side).</summary>
    public static void SetGlobalColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Version++;
    }

    /// <summary>Sets a global float property (e.g. "_ShadowClip", the light/shadow threshold in [−1, 1] of N·L).</summary>
    public static void SetGlobalFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Version++;
    }

    /// <summary>The colour set under the name, or <paramref name="fallback"/> if none was set.</summary>
    public static Color GetGlobalColor(string name, Color fallback = default) =>
        _colors.TryGetValue(name, out Color c) ? c : fallback;

    /// <summary>The float set under the name, or <paramref name="fallback"/> if none was set.</summary>
    public static float GetGlobalFloat(string name, float fallback = 0f) =>
        _floats.TryGetValue(name, out float f) ? f : fallback;

    /// <summary>Forgets every global value (between tests).</summary>
    public static void ResetGlobals()
    {
        _colors.Clear();
        _floats.Clear();
        Version++;
    }
}

using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: positional sources are faded, panned and shifted as heard from
/// this object's pose. With several enabled listeners the one enabled last hears; with none, every source plays
/// flat (no fade, no pan).
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> _active = new(2);
    private static float _volume = 1f;

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener that hears, or null.</summary>
    public static AudioListener? Current => _active.Count > 0 ? _active[^1] : null;

    protected override void OnEnable() => _active.Add(this);

    protected override void OnDisable() => _active.Remove(this);
}

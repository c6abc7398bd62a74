using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Audio;

/// <summary>
/// The clips content can name, each made on first use by a generator that the game's art module registers at
/// start-up (<c>AudioClips.Register("sfx/jump", MakeJump)</c>). A clip is made once and then shared. Safe to call
/// from any thread; generators run on the caller's thread, outside the lock.
/// </summary>
public static class AudioClips
{
    private static readonly object _gate = new();
    private static readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // Content names clips ("clip": "sfx/jump"); an unknown name leaves the member empty (silent).
    static AudioClips() => AssetRegistry.Register<AudioClip>(name => TryGet(name, out AudioClip? clip) ? clip : null);

    /// <summary>Registers (or replaces) the generator of a named clip; nothing is generated yet.</summary>
    public static void Register(string name, Func<AudioClip> generator)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(generator);
        lock (_gate)
        {
            _entries[name] = new Entry(generator);
        }
    }

    /// <summary>Whether a clip of this name is registered.</summary>
    public static bool IsRegistered(string name)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(name);
        }
    }

    /// <summary>Registered names, sorted.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate)
            {
                var names = new List<string>(_entries.Keys);
                names.Sort(StringComparer.Ordinal);
                return names;
            }
        }
    }

    /// <summary>The named clip, generated now if this is its first use.</summary>
    /// <exception cref="KeyNotFoundException">No clip of that name is registered.</exception>
    public static AudioClip Get(string name) =>
        TryGet(name, out AudioClip? clip) ? clip! : throw new KeyNotFoundException($"No audio clip named '{name}' is registered.");

    /// <summary>The named clip, generated now if this is its first use; false when none is registered.</summary>
    public static bool TryGet(string name, out AudioClip? clip)
    {
        Entry? entry;
        lock (_gate)
        {
            if (!_entries.TryGetValue(name, out entry))
            {
                clip = null;
                return false;
            }
        }

        clip = entry.Resolve(name);
        return true;
    }

    private sealed class Entry
    {
        private readonly Func<AudioClip> _generator;
        private readonly object _making = new();
        private AudioClip? _clip;

        public Entry(Func<AudioClip> generator) => _generator = generator;

        public AudioClip Resolve(string name)
        {
            AudioClip? clip = Volatile.Read(ref _clip);
            if (clip != null)
            {
                return clip;
            }

            lock (_making)
            {
                if (_clip == null)
                {
                    AudioClip made = _generator() ?? throw new InvalidOperationException($"The generator of audio clip '{name}' returned nothing.");
                    if (made.Name != name)
                    {
                        throw new InvalidOperationException($"The generator of audio clip '{name}' made a clip named '{made.Name}'.");
                    }

                    Volatile.Write(ref _clip, made);
                }

                return _clip;
            }
        }
    }
}

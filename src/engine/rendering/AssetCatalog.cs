/*
 * Keeps generators and finished instances in two tables under the same names, so an asset is built
 * on first lookup and shared afterwards. Placeholders sit among the finished instances; having no
 * generator is what marks them.
 */
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Name → generator → cached instance, for one kind of art asset. A name that was never registered gets
/// one warning and the kind's placeholder, which is cached under that name too, so later lookups are quiet.
/// </summary>
internal sealed class AssetCatalog<T>
    where T : class
{
    private readonly Dictionary<string, Func<T>> _makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, T> _made = new(StringComparer.Ordinal);
    private readonly string _kind;
    private readonly Func<string, T> _placeholder;

    public AssetCatalog(string kind, Func<string, T> placeholder)
    {
        _kind = kind;
        _placeholder = placeholder;
    }

    public IEnumerable<string> Names => _makers.Keys;

    public void Register(string name, Func<T> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        _makers[name] = make;
        // Drops the old instance or placeholder, so the next lookup runs the new generator.
        _made.Remove(name);
    }

    public bool Contains(string name) => _makers.ContainsKey(name);

    public bool TryGet(string name, out T asset)
    {
        // After Get("x") on an unregistered name, "x" is cached but has no generator, so this
        // still reports false.
        if (_made.TryGetValue(name, out T? cached) && _makers.ContainsKey(name))
        {
            asset = cached;
            return true;
        }

        if (_makers.TryGetValue(name, out Func<T>? make))
        {
            // If the generator throws, nothing is cached and the next lookup runs it again.
            asset = make();
            _made[name] = asset;
            return true;
        }

        asset = null!;
        return false;
    }

    public T Get(string name)
    {
        if (TryGet(name, out T asset))
        {
            return asset;
        }

        // Without a generator, a cached entry can only be an earlier placeholder.
        if (_made.TryGetValue(name, out T? placeholder))
        {
            return placeholder;
        }

        Debug.LogWarning($"Unknown {_kind} '{name}': drawing a magenta placeholder.");
        placeholder = _placeholder(name);
        _made[name] = placeholder;
        return placeholder;
    }

    public void Clear()
    {
        // Both go together, or Get would return leftover instances for unregistered names.
        _makers.Clear();
        _made.Clear();
    }
}

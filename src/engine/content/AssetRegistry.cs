namespace Bumblefest.Engine.Content;

/// <summary>
/// Named assets by type. The engine layers and the game register a resolver per asset type at start-up
/// (<c>AssetRegistry.Register&lt;Sprite&gt;(name =&gt; ...)</c>); content gives asset members a name such as
/// <c>"fruit/apple"</c>, resolved while a scene loads (never per frame). Resolvers keep what they make (the
/// registry asks again for every use). A name no resolver knows gets the type's placeholder where one is
/// registered (one per missing name), else null; the loader warns once.
/// </summary>
public static class AssetRegistry
{
    private static readonly object _gate = new();
    private static readonly Dictionary<Type, Func<string, object?>> _resolvers = new();
    private static readonly Dictionary<Type, Func<string, object>> _placeholders = new();
    private static readonly Dictionary<(Type, string), object> _standIns = new();
    private static int _version;

    /// <summary>Changes whenever a type is registered or dropped (the loader keeps what it learnt about types until then).</summary>
    internal static int Version => Volatile.Read(ref _version);

    /// <summary>Makes T an asset type and sets (or replaces) its resolver; the resolver returns null for names it does not know.</summary>
    public static void Register<T>(Func<string, T?> resolve)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(resolve);
        lock (_gate)
        {
            _resolvers[typeof(T)] = resolve;
            Forget(typeof(T));
        }
    }

    /// <summary>Sets what stands in for an asset of type T whose name no resolver knows (given the missing name).</summary>
    public static void RegisterPlaceholder<T>(Func<string, T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (_gate)
        {
            _placeholders[typeof(T)] = make;
            Forget(typeof(T));
        }
    }

    /// <summary>Drops the resolver, the placeholder and the stand-ins of type T (tests, shutdown).</summary>
    public static void Unregister<T>()
        where T : class
    {
        lock (_gate)
        {
            _resolvers.Remove(typeof(T));
            _placeholders.Remove(typeof(T));
            Forget(typeof(T));
        }
    }

    /// <summary>Whether content gives members of this type a name: marked <see cref="ContentAssetAttribute"/> or registered.</summary>
    public static bool IsAssetType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsDefined(typeof(ContentAssetAttribute), true))
        {
            return true;
        }

        lock (_gate)
        {
            return _resolvers.ContainsKey(type) || _placeholders.ContainsKey(type);
        }
    }

    /// <summary>The asset of this name, or null when no resolver knows it (no placeholder, no warning).</summary>
    public static T? Resolve<T>(string name)
        where T : class
    {
        Func<string, object?>? resolve;
        lock (_gate)
        {
            _resolvers.TryGetValue(typeof(T), out resolve);
        }

        return resolve?.Invoke(name) as T;
    }

    /// <summary>
    /// The asset of this type and name; when no resolver knows it, <paramref name="found"/> is false and the
    /// result is the type's placeholder (one per missing name) or null.
    /// </summary>
    internal static object? Resolve(Type type, string name, out bool found)
    {
        Func<string, object?>? resolve;
        lock (_gate)
        {
            _resolvers.TryGetValue(type, out resolve);
        }

        // Resolvers run outside the lock: they may generate art and ask for other assets.
        object? asset = resolve?.Invoke(name);
        found = asset != null;
        if (found)
        {
            return asset;
        }

        Func<string, object>? placeholder;
        lock (_gate)
        {
            if (_standIns.TryGetValue((type, name), out object? standIn))
            {
                return standIn;
            }

            _placeholders.TryGetValue(type, out placeholder);
        }

        object? made = placeholder?.Invoke(name);
        if (made != null)
        {
            lock (_gate)
            {
                _standIns[(type, name)] = made;
            }
        }

        return made;
    }

    private static void Forget(Type type)
    {
        Interlocked.Increment(ref _version);
        var stale = new List<(Type, string)>();
        foreach ((Type, string) key in _standIns.Keys)
        {
            if (key.Item1 == type)
            {
                stale.Add(key);
            }
        }

        foreach ((Type, string) key in stale)
        {
            _standIns.Remove(key);
        }
    }
}

namespace Bumblefest.Engine.Settings;

/// <summary>
/// The game's persistent integer settings by key ("GameType", "PlayerSkin"); an absent key reads as the
/// default, 0 unless given. The host opens the store at start-up; until then the user's settings file is
/// opened on first use.
/// </summary>
public static class PlayerPrefs
{
    private static SettingsStore? _store;

    /// <summary>The store in use (opened on first use at the default path).</summary>
    public static SettingsStore Store
    {
        get => _store ??= SettingsStore.Open(SettingsStore.DefaultPath());
        set => _store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores a value; it is on disk before this returns.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Several values in one write of the file (a match's result), not one atomic save each.</summary>
    public static void SetInts(params ReadOnlySpan<(string Key, int Value)> values) => Store.SetInts(values);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The keys stored, in no set order.</summary>
    public static IReadOnlyList<string> Keys => Store.Keys;

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();
}

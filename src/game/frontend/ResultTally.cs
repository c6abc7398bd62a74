using System.Collections.Concurrent;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The results kept in the settings file under keys of our own: per mode of the rotation
/// "Results.&lt;Mode&gt;.Won" and "Results.&lt;Mode&gt;.Played" (<see cref="MatchMode.Key"/>), and the last match
/// under "Results.Last.*". Nothing else is touched. Values a hand or an old build left out of range are read
/// as the nearest sensible ones (counts of at least 0, won at most played), and a last match whose mode is
/// not one of the rotation reads as none.
/// </summary>
public static class ResultTally
{
    public const string LastModeKey = "Results.Last.Mode";
    public const string LastWonKey = "Results.Last.Won";
    public const string LastSecondsKey = "Results.Last.Seconds";
    public const string LastPlaceKey = "Results.Last.Place";
    public const string LastFieldKey = "Results.Last.Field";
    public const string LastLeftKey = "Results.Last.Left";

    // The mode's played and won counts and the six of the last match.
    private const int KeysPerResult = 8;

    // Each mode's two keys, made once: the save at a match's end is a frame of play and makes no strings.
    // Tests run matches on several threads at once, hence a concurrent table.
    private static readonly ConcurrentDictionary<MatchMode, (string Won, string Played)> _keys = new(ReferenceEqualityComparer.Instance);

    public static string WonKey(MatchMode mode) => KeysOf(mode).Won;

    public static string PlayedKey(MatchMode mode) => KeysOf(mode).Played;

    /// <summary>
    /// Makes a mode's keys, and room in the settings for every key a result sets, ahead (a match calls it at its
    /// start): saving the result at the match's last frame then makes no strings and grows no table.
    /// </summary>
    public static void Prepare(MatchMode mode)
    {
        KeysOf(mode);
        PlayerPrefs.Store.MakeRoom(KeysPerResult);
    }

    /// <summary>The tally of one mode, repaired where the stored values make no sense.</summary>
    public static ModeTally Read(MatchMode mode)
    {
        int played = Math.Max(0, PlayerPrefs.GetInt(PlayedKey(mode), 0));
        int won = Math.Clamp(PlayerPrefs.GetInt(WonKey(mode), 0), 0, played);
        return new ModeTally(won, played);
    }

    /// <summary>Counts a finished match of a rotation mode and keeps it as the last one; other modes are not kept.</summary>
    public static void Record(MatchResult result)
    {
        if (!InRotation(result.Mode))
        {
            return;
        }

        ModeTally t = Read(result.Mode);
        int played = t.Played == int.MaxValue ? t.Played : t.Played + 1;
        PlayerPrefs.SetInts(
            (PlayedKey(result.Mode), played),
            (WonKey(result.Mode), result.Won && t.Won < played ? t.Won + 1 : t.Won),
            (LastModeKey, result.Mode.GameType),
            (LastWonKey, result.Won ? 1 : 0),
            (LastSecondsKey, result.Seconds),
            (LastPlaceKey, result.Place),
            (LastFieldKey, result.Field),
            (LastLeftKey, result.Left));
    }

    /// <summary>
    /// A later result of the same match replaced the recorded one (a fall, then the last round's win, within the
    /// two seconds before the scene is left): the match counts as played once, with the result that stands.
    /// </summary>
    public static void Revise(MatchResult result)
    {
        if (!InRotation(result.Mode))
        {
            return;
        }

        ModeTally t = Read(result.Mode);
        bool wasWon = PlayerPrefs.GetInt(LastWonKey, 0) == 1;
        (string, int) last = (LastWonKey, result.Won ? 1 : 0);
        (string, int) seconds = (LastSecondsKey, result.Seconds), place = (LastPlaceKey, result.Place), left = (LastLeftKey, result.Left);
        if (wasWon != result.Won)
        {
            PlayerPrefs.SetInts((WonKey(result.Mode), Math.Clamp(t.Won + (result.Won ? 1 : -1), 0, t.Played)), last, seconds, place, left);
        }
        else
        {
            PlayerPrefs.SetInts(last, seconds, place, left);
        }
    }

    /// <summary>The last match kept, or null when none is (or its mode is not one of the rotation).</summary>
    public static MatchResult? ReadLast()
    {
        MatchMode mode = MatchModes.ForGameType(PlayerPrefs.GetInt(LastModeKey, -1));
        if (mode == MatchModes.None)
        {
            return null;
        }

        int field = Math.Max(0, PlayerPrefs.GetInt(LastFieldKey, 0));
        return new MatchResult(
            mode,
            PlayerPrefs.GetInt(LastWonKey, 0) == 1,
            Math.Max(0, PlayerPrefs.GetInt(LastSecondsKey, 0)),
            Math.Clamp(PlayerPrefs.GetInt(LastPlaceKey, 0), 0, field),
            field,
            Math.Clamp(PlayerPrefs.GetInt(LastLeftKey, 0), 0, field));
    }

    private static (string Won, string Played) KeysOf(MatchMode mode) =>
        _keys.GetOrAdd(mode, static m => ("Results." + m.Key + ".Won", "Results." + m.Key + ".Played"));

    private static bool InRotation(MatchMode mode) => mode.GameType >= 0 && MatchModes.ForGameType(mode.GameType) == mode;
}

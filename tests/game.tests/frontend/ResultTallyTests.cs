/*
 * Records match results through ResultTally and reads them back as counts per mode and as the last
 * match. The values live in the static PlayerPrefs store, so tests plant raw numbers under the
 * tally's keys to imitate damaged settings, and some swap the store for an empty one or for one
 * backed by a file. Record adds a match, while Revise corrects the one just recorded without
 * counting it again.
 */
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The result tally in the settings: counts per mode and the last match, under our own keys only, whatever was stored before.</summary>
public sealed class ResultTallyTests : IDisposable
{
    private readonly SceneRunner _run = SceneRunner.ForGame();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Time, place, field and players left are fixed, so two results with the same mode and outcome
    /// are equal and can be compared whole.
    /// </summary>
    private static MatchResult Result(MatchMode mode, bool won) => new(mode, won, Seconds: 42, Place: 3, Field: 10, Left: 7);

    [Fact]
    public void Recording_counts_the_mode_keeps_the_last_match_and_leaves_the_games_own_settings_alone()
    {
        PlayerPrefs.SetInt("GameType", 3);
        PlayerPrefs.SetInt("PlayerSkin", 5);

        ResultTally.Record(Result(MatchModes.ObstacleCourse, won: true));
        ResultTally.Record(Result(MatchModes.ObstacleCourse, won: false));
        ResultTally.Record(Result(MatchModes.FruitDrop, won: true));

        // ModeTally takes wins first and matches played second: one win in two matches is (1, 2).
        Assert.Equal(new ModeTally(1, 2), ResultTally.Read(MatchModes.ObstacleCourse));
        Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.FruitDrop));
        Assert.Equal(new ModeTally(0, 0), ResultTally.Read(MatchModes.MultiTag));
        Assert.Equal(Result(MatchModes.FruitDrop, won: true), ResultTally.ReadLast());
        Assert.Equal(2, PlayerPrefs.GetInt("Results.ObstacleCourse.Played"));
        Assert.Equal((3, 5), (PlayerPrefs.GetInt("GameType"), PlayerPrefs.GetInt("PlayerSkin")));
    }

    /// <summary>
    /// A negative or missing count reads as 0, and wins are held to the matches played: 2 played
    /// with 7 won reads as 2 and 2, and 3 wins with nothing played read as 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 0)]
    [InlineData(4, 1, 4, 1)]
    [InlineData(2, 7, 2, 2)]
    [InlineData(-3, 5, 0, 0)]
    [InlineData(4, -1, 4, 0)]
    [InlineData(null, 3, 0, 0)]
    public void Stored_counts_out_of_range_read_as_the_nearest_sensible_ones(int? played, int? won, int readPlayed, int readWon)
    {
        MatchMode mode = MatchModes.MemoryFloor;
        if (played is { } p)
        {
            PlayerPrefs.SetInt(ResultTally.PlayedKey(mode), p);
        }

        if (won is { } w)
        {
            PlayerPrefs.SetInt(ResultTally.WonKey(mode), w);
        }

        Assert.Equal(new ModeTally(readWon, readPlayed), ResultTally.Read(mode));

        // The next match counts on from the repaired values.
        ResultTally.Record(Result(mode, won: true));
        // With 2 played and 7 won stored, the repaired pair is 2 and 2, so one more win gives 3
        // and 3 rather than 3 and 8.
        Assert.Equal(new ModeTally(readWon + 1, readPlayed + 1), ResultTally.Read(mode));
    }

    [Fact]
    public void A_full_count_stays_full_instead_of_wrapping()
    {
        // Adding one to int.MaxValue would wrap to a negative number, which reads back as 0 and
        // would lose the whole tally.
        PlayerPrefs.SetInt(ResultTally.PlayedKey(MatchModes.SpinningJump), int.MaxValue);
        PlayerPrefs.SetInt(ResultTally.WonKey(MatchModes.SpinningJump), int.MaxValue);
        ResultTally.Record(Result(MatchModes.SpinningJump, won: true));
        Assert.Equal(new ModeTally(int.MaxValue, int.MaxValue), ResultTally.Read(MatchModes.SpinningJump));
    }

    /// <summary>
    /// The first three rows have no usable mode, so no last match is returned however good the rest
    /// is. The other two keep mode 2 and pull the place into 0 to 10: 12 becomes 10 and -4 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0, 0)]
    [InlineData(5, 1, 0, 0)]
    [InlineData(-1, 1, 0, 0)]
    [InlineData(2, 12, 10, 10)]
    [InlineData(2, -4, 10, 0)]
    public void A_last_match_that_is_missing_or_damaged_reads_as_none_or_within_its_field(int? mode, int place, int field, int readPlace)
    {
        if (mode is { } m)
        {
            PlayerPrefs.SetInt(ResultTally.LastModeKey, m);
        }

        PlayerPrefs.SetInt(ResultTally.LastPlaceKey, place);
        PlayerPrefs.SetInt(ResultTally.LastFieldKey, field);
        MatchResult? last = ResultTally.ReadLast();
        if (mode is 2)
        {
            Assert.Equal(MatchModes.ObstacleCourse, last!.Value.Mode);
            Assert.Equal(readPlace, last.Value.Place);
        }
        else
        {
            Assert.Null(last);
        }
    }

    [Fact]
    public void A_later_result_of_the_same_match_replaces_the_first_and_the_match_counts_once()
    {
        ResultTally.Record(Result(MatchModes.MemoryFloor, won: false));
        // The loss stood at 0 wins in 1 match; the revision turns it into 1 win in 1 match.
        ResultTally.Revise(Result(MatchModes.MemoryFloor, won: true));
        Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.MemoryFloor));
        Assert.True(ResultTally.ReadLast()!.Value.Won);

        // Revising with an outcome that is already stored must not add a second win.
        ResultTally.Revise(Result(MatchModes.MemoryFloor, won: true));
        Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.MemoryFloor));
    }

    [Fact]
    public void A_prepared_mode_saves_its_first_result_without_allocating_and_preparing_stores_nothing()
    {
        // Once through on a store of its own, so first-use costs of the code paths are not counted.
        ResultTally.Prepare(MatchModes.FruitDrop);
        ResultTally.Record(Result(MatchModes.FruitDrop, won: true));

        // A store that never held a result, as on the first match ever played.
        PlayerPrefs.Store = SettingsStore.InMemory();
        // One unrelated key is stored so that the key list below shows exactly what Prepare added,
        // which must be nothing.
        PlayerPrefs.SetInt("GameType", 4);
        ResultTally.Prepare(MatchModes.FruitDrop);
        Assert.Equal(["GameType"], PlayerPrefs.Keys);

        // Built before the first reading, so that the Record call alone lies between the two byte
        // counts.
        MatchResult result = Result(MatchModes.FruitDrop, won: true);
        // The count is per thread, so tests running at the same time on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ResultTally.Record(result);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.FruitDrop));
        Assert.Equal(result, ResultTally.ReadLast());
    }

    [Fact]
    public void Modes_only_a_scene_can_set_are_not_counted()
    {
        ResultTally.Record(Result(MatchModes.SingleTag, won: true));
        Assert.Null(ResultTally.ReadLast());
        // The keys themselves are checked too, because a stored count that merely reads as 0 would
        // still be a write.
        Assert.False(PlayerPrefs.HasKey(ResultTally.PlayedKey(MatchModes.SingleTag)));
        Assert.False(PlayerPrefs.HasKey(ResultTally.LastModeKey));
    }

    [Fact]
    public void The_tally_survives_a_restart_through_the_settings_file()
    {
        string path = Path.Combine(Path.GetTempPath(), $"bumblefest-tally-{Guid.NewGuid():N}.json");
        try
        {
            PlayerPrefs.Store = SettingsStore.Open(path);
            ResultTally.Record(Result(MatchModes.FruitDrop, won: true));
            // Opening the file again gives a store with nothing in memory from the first one, so
            // the values read below must have reached the disk during Record.
            PlayerPrefs.Store = SettingsStore.Open(path);
            Assert.Equal(new ModeTally(1, 1), ResultTally.Read(MatchModes.FruitDrop));
            Assert.Equal(Result(MatchModes.FruitDrop, won: true), ResultTally.ReadLast());
        }
        finally
        {
            File.Delete(path);
        }
    }
}

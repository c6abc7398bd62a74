/*
 * Exercises SettingsStore on real files: saving, tolerant reading, refusal of damaged content,
 * links and file modes, backups and leftover temporary files. The test framework makes a new
 * instance for each test case, so the folder and the log capture belong to one case and Dispose
 * removes them. Tests usually put something at FilePath, open a store on it, and then open a
 * second store on the same path, so that the values checked come from disk and not from the first
 * store's memory.
 */
using System.Text;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.Tests.Core;

namespace Bumblefest.Engine.Tests.Settings;

// Links, FIFOs and file modes as a POSIX system has them.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumblefest-settings-").FullName;
    private readonly LogCapture _log = new();

    /// <summary>
    /// Nothing exists here at first; a test decides whether a file, a folder, a FIFO or a link
    /// stands at this path before it opens a store.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        _log.Dispose();
        foreach (string f in Directory.GetFiles(_dir))
        {
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        // Recursive, because some tests make folders inside, one of them at FilePath itself.
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_written_value_is_on_disk_when_the_call_returns()
    {
        SettingsStore store = SettingsStore.Open(FilePath);
        // No file exists yet, so a missing key gives 0, or the default passed in.
        Assert.Equal(0, store.GetInt("GameType"));
        Assert.Equal(-1, store.GetInt("GameType", -1));
        store.SetInt("GameType", 3);
        store.SetInt("PlayerSkin", -7);

        // The first store is neither closed nor flushed, so the values can be read here only if
        // SetInt itself wrote them.
        SettingsStore reread = SettingsStore.Open(FilePath);
        Assert.Equal(3, reread.GetInt("GameType"));
        Assert.Equal(-7, reread.GetInt("PlayerSkin"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        // Pins the layout: line feeds, two-space indents, and format and version ahead of the
        // values.
        Assert.StartsWith("{\n  \"format\": \"bumblefest-settings\",\n  \"version\": 1,\n  \"ints\": {", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Later_saves_reuse_the_stores_buffers_and_a_shorter_file_leaves_nothing_of_the_longer_one()
    {
        SettingsStore store = SettingsStore.Open(FilePath);
        // This first save adds the keys and brings the buffers into use, so that the measured save
        // below finds both in place.
        store.SetInts(("Results.FruitDrop.Played", 1), ("Results.FruitDrop.Won", 1), ("Results.Last.Mode", 4));

        // A save makes only its file handle: the writer, the buffer and the paths are the store's (a new writer,
        // buffered stream and paths each time made 5 to 10 KB a save).
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both keys exist already, so the measurement includes no growth of the store. The counter
        // covers this thread only, and tests running on other threads do not disturb it.
        store.SetInts(("Results.FruitDrop.Played", 2), ("Results.Last.Mode", 4));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes <= 256, $"{bytes} B for a save");

        store.DeleteAll();
        store.SetInt("GameType", 2);
        // Comparing the whole text matters: bytes left over from the longer earlier file would
        // follow the closing brace.
        Assert.Equal("{\n  \"format\": \"bumblefest-settings\",\n  \"version\": 1,\n  \"ints\": {\n    \"GameType\": 2\n  }\n}", File.ReadAllText(FilePath));
        Assert.Equal(["GameType"], SettingsStore.Open(FilePath).Keys);
    }

    /// <summary>
    /// Each row must be refused as a whole, even where part of it could be read, as with the key
    /// given twice. 99999999999 is past the int maximum of 2147483647. The last row is valid JSON
    /// followed by 1,048,577 spaces, so only its size can make it unreadable.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "cut short", Utf8("{ \"ints\": { \"GameType\": 2") },
        { "not json", Utf8("not json") },
        { "an array", Utf8("[1, 2, 3]") },
        { "a string value", Utf8("{ \"ints\": { \"GameType\": \"two\" } }") },
        { "past 32 bits", Utf8("{ \"ints\": { \"GameType\": 99999999999 } }") },
        { "a fraction", Utf8("{ \"ints\": { \"GameType\": 2.5 } }") },
        { "empty", Array.Empty<byte>() },
        { "invalid UTF-8 in a key", [.. Utf8("{\"ints\":{\"Gam"), 0xDF, .. Utf8("Type\":2}}")] },
        { "invalid UTF-8 in a value", [.. Utf8("{\"format\":\"bumble"), 0xFF, .. Utf8("\",\"ints\":{}}")] },
        { "a lone surrogate key", Utf8("{\"ints\":{\"\\ud800\":2}}") },
        { "a lone surrogate format", Utf8("{\"format\":\"\\udc00\",\"ints\":{}}") },
        { "another format", Utf8("{\"format\":\"someone-else\",\"version\":1,\"ints\":{}}") },
        { "version zero", Utf8("{\"format\":\"bumblefest-settings\",\"version\":0,\"ints\":{}}") },
        { "version as text", Utf8("{\"format\":\"bumblefest-settings\",\"version\":\"2\",\"ints\":{}}") },
        { "a key twice", Utf8("{\"ints\":{\"GameType\":1,\"GameType\":2}}") },
        { "larger than a settings file", Utf8("{\"ints\":{}}" + new string(' ', (1 << 20) + 1)) },
    };

    [Theory]
    // Megabyte rows: built when the test runs, not carried through test discovery.
    [MemberData(nameof(Unreadable), DisableDiscoveryEnumeration = true)]
    public void An_unreadable_file_gives_defaults_one_warning_and_a_kept_copy(string what, byte[] content)
    {
        // Written as bytes, since some rows are not valid UTF-8 and would not survive a trip
        // through a string.
        File.WriteAllBytes(FilePath, content);
        SettingsStore store = SettingsStore.Open(FilePath);

        Assert.Equal(0, store.GetInt("GameType"));
        string warning = Assert.Single(_log.Lines(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        Assert.DoesNotContain('\n', warning);
        string backup = Assert.Single(SettingsBackup.Of(FilePath));
        // The copy must match byte for byte, so that the owner can still rescue values by hand
        // from a file the store refused.
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(backup)), what);

        store.SetInt("GameType", 1);
        Assert.Equal(1, SettingsStore.Open(FilePath).GetInt("GameType"));
        // Still the one warning from the first Open: the save replaced the damaged file, and
        // opening it again found nothing to report.
        Assert.Single(_log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The rows spell the same two values in different ways, so one assertion serves them all.
    /// </summary>
    public static TheoryData<string, byte[]> Readable => new()
    {
        { "written before format and version", Utf8("{ \"ints\": { \"GameType\": 2, \"PlayerSkin\": 5 } }") },
        { "the current format", Utf8("{\"format\":\"bumblefest-settings\",\"version\":1,\"ints\":{\"GameType\":2,\"PlayerSkin\":5}}") },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. Utf8("{\"ints\":{\"GameType\":2,\"PlayerSkin\":5}}")] },
        { "comments", Utf8("// mine\n{\"ints\":{ /* mode */ \"GameType\":2,\"PlayerSkin\":5}}") },
        { "trailing commas", Utf8("{\"ints\":{\"GameType\":2,\"PlayerSkin\":5,},}") },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_hand_edited_file_is_read(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        SettingsStore store = SettingsStore.Open(FilePath);

        Assert.True(store.GetInt("GameType") == 2 && store.GetInt("PlayerSkin") == 5, what);
        Assert.Empty(_log.Lines(LogLevel.Warning));
        // Tolerated syntax is not damage, so reading it must neither warn nor make a backup.
        Assert.Empty(SettingsBackup.Of(FilePath));
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below, which puts that thing at FilePath.
    /// </summary>
    public static TheoryData<string> LeftAlone => new() { "newer version", "read-only", "fifo", "folder", "link to a device" };

    [Theory]
    [MemberData(nameof(LeftAlone))]
    public void A_file_that_must_not_be_replaced_is_left_as_it_is_and_the_game_runs_in_memory(string what)
    {
        // Version 7 is above the 1 that the store writes, and the "strings" part would be lost if
        // the file were rewritten from its ints alone.
        string newer = "{\"format\":\"bumblefest-settings\",\"version\":7,\"ints\":{\"GameType\":3},\"strings\":{\"Name\":\"Bee\"}}";
        switch (what)
        {
            case "newer version":
                File.WriteAllText(FilePath, newer);
                break;
            case "read-only":
                File.WriteAllText(FilePath, "{\"ints\":{\"GameType\":3}}");
                File.SetUnixFileMode(FilePath, UnixFileMode.UserRead);
                break;
            case "fifo":
                // Opening a FIFO for reading normally blocks until a writer appears, so a store
                // that simply read the path would hang here.
                Fifo.Make(FilePath);
                break;
            case "folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "link to a device":
                // Renaming a new file over the path would turn the link into a plain file, which
                // Describe would show.
                File.CreateSymbolicLink(FilePath, "/dev/null");
                break;
        }

        // Taken before Open, so that the comparison covers both opening the store and setting a
        // value.
        string before = Describe(FilePath);
        SettingsStore store = SettingsStore.Open(FilePath);
        Assert.False(store.Saves);
        store.SetInt("GameType", 1);
        Assert.Equal(1, store.GetInt("GameType"));

        Assert.Equal(before, Describe(FilePath));
        Assert.Contains(FilePath, Assert.Single(_log.Lines(LogLevel.Warning)));
        Assert.Empty(_log.Lines(LogLevel.Error));
        Assert.Empty(SettingsBackup.Of(FilePath));
        // A new EnumerationOptions skips hidden entries by default, and on Unix a leading dot
        // makes a name hidden. The temporary names start with a dot, so without the 0 this check
        // could not see them.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    [Fact]
    public void A_link_is_written_through_to_its_target()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "dotfiles")).FullName;
        string target = Path.Combine(elsewhere, "bumblefest.json");
        File.WriteAllText(target, "{\"ints\":{\"PlayerSkin\":4}}");
        File.CreateSymbolicLink(FilePath, target);

        SettingsStore store = SettingsStore.Open(FilePath);
        store.SetInt("GameType", 2);

        // The path must still be a link: a save that replaced the link itself would leave the
        // target with its old content.
        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        Assert.Equal(2, SettingsStore.Open(target).GetInt("GameType"));
        // The value that was in the target before must survive a save that sets another key.
        Assert.Equal(4, SettingsStore.Open(target).GetInt("PlayerSkin"));
        Assert.Empty(_log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_file_only_its_owner_may_read_stays_private_after_a_save()
    {
        File.WriteAllText(FilePath, "{\"ints\":{}}");
        // Set explicitly, because a newly created file usually gets wider rights from the umask,
        // and a save by way of a new file has to carry the narrow mode over.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        SettingsStore.Open(FilePath).SetInt("GameType", 2);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void Backups_are_dated_and_only_the_newest_few_are_kept()
    {
        // Many in a row, so that several land in one millisecond and share a stamp.
        const int files = SettingsBackup.Kept + 30;
        for (int i = 0; i < files; i++)
        {
            // Each round plants a damaged file with its own number, and opening it makes one
            // backup.
            File.WriteAllText(FilePath, $"bad {i}");
            SettingsStore.Open(FilePath);
        }

        string[] kept = SettingsBackup.Of(FilePath);
        Assert.Equal(SettingsBackup.Kept, kept.Length);
        // Backups come oldest first. If Kept were 5, 35 files would be written and "bad 30" to
        // "bad 34" would remain, in that order even where stamps are equal.
        Assert.Equal(Enumerable.Range(files - SettingsBackup.Kept, SettingsBackup.Kept).Select(i => $"bad {i}"), kept.Select(File.ReadAllText));
    }

    [Fact]
    public void Temporary_files_of_dead_processes_are_removed_at_start()
    {
        SettingsStore.Open(FilePath).SetInt("GameType", 4);
        string dead = Path.Combine(_dir, $".settings.json.{Fifo.DeadProcessId()}.tmp");
        // Process 1 always runs on a POSIX system. Both leftovers hold the same broken text, so
        // only the process id in the name can decide which one goes.
        string live = Path.Combine(_dir, ".settings.json.1.tmp");
        File.WriteAllText(dead, "{ \"ints\": { \"GameTy");
        File.WriteAllText(live, "{ \"ints\": { \"GameTy");

        Assert.Equal(4, SettingsStore.Open(FilePath).GetInt("GameType"));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live), "a live process's save may be under way");
        Assert.Empty(_log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_failed_write_is_reported_not_passed_off_as_saved()
    {
        // A path below a regular file can never be created, whatever rights the test runs with, so
        // the save is sure to fail.
        string blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "x");
        SettingsStore store = SettingsStore.Open(Path.Combine(blocked, "settings.json"));
        store.SetInt("GameType", 2);

        // The value stays usable in memory although the save failed.
        Assert.Equal(2, store.GetInt("GameType"));
        Assert.Contains(_log.Lines(LogLevel.Error), l => l.Contains("Could not save settings"));
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>What stands at a path, enough to tell it was replaced or rewritten.</summary>
    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        // The link test comes first because Directory.Exists follows links and would report a link
        // to a folder as a folder.
        string kind = info.LinkTarget != null ? "link " + info.LinkTarget : Directory.Exists(path) ? "folder" : "file";
        // The content is read only from a nonempty plain file its owner may read. A FIFO counts as
        // "file" here but has length 0, so it is never opened, which could block.
        string text = kind == "file" && File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserRead) && info.Length > 0 ? File.ReadAllText(path) : string.Empty;
        // Asking FileInfo for the length of a folder throws, so folders report 0.
        return $"{kind} {info.Attributes} {(Directory.Exists(path) ? 0 : info.Length)} {text}";
    }
}

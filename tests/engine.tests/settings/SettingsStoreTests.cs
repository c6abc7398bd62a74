using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumblefest-settings-").FullName;
    private readonly EngineRunner _run = new();

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        _run.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_written_value_is_on_disk_when_the_call_returns()
    {
        SettingsStore store = SettingsStore.Open(FilePath);
        Assert.Equal(0, store.GetInt("GameType"));
        Assert.Equal(-1, store.GetInt("GameType", -1));
        store.SetInt("GameType", 3);
        store.SetInt("PlayerSkin", -7);

        SettingsStore reread = SettingsStore.Open(FilePath);
        Assert.Equal(3, reread.GetInt("GameType"));
        Assert.Equal(-7, reread.GetInt("PlayerSkin"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"GameType\": 2")]
    [InlineData("not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"GameType\": \"two\" } }")]
    [InlineData("{ \"ints\": { \"GameType\": 99999999999 } }")]
    [InlineData("")]
    public void A_corrupt_file_gives_defaults_one_warning_and_a_kept_copy(string content)
    {
        File.WriteAllText(FilePath, content);
        SettingsStore store = SettingsStore.Open(FilePath);

        Assert.Equal(0, store.GetInt("GameType"));
        string warning = Assert.Single(_run.Lines(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        Assert.Equal(content, File.ReadAllText(FilePath + ".bak"));

        store.SetInt("GameType", 1);
        Assert.Equal(1, SettingsStore.Open(FilePath).GetInt("GameType"));
        Assert.Single(_run.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file()
    {
        SettingsStore store = SettingsStore.Open(FilePath);
        store.SetInt("GameType", 4);

        // A crash mid-write leaves at most a stray temporary file beside the real one.
        File.WriteAllText(Path.Combine(_dir, ".settings.json.12345.tmp"), "{ \"ints\": { \"GameTy");
        Assert.Equal(4, SettingsStore.Open(FilePath).GetInt("GameType"));
        Assert.Empty(_run.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_failed_write_is_reported_not_passed_off_as_saved()
    {
        _run.AllowErrors = true;
        string blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "x");
        SettingsStore store = SettingsStore.Open(Path.Combine(blocked, "settings.json"));
        store.SetInt("GameType", 2);

        Assert.Equal(2, store.GetInt("GameType"));
        Assert.Contains(_run.Lines(LogLevel.Error), l => l.Contains("Could not save settings"));
    }
}

using Bumblefest.Engine.Input;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// Rebinds in the settings file: read back and applied at the next start (a second load over the same file),
/// and a value that names no key or button, or a key naming no action and device, ignored with one warning, the
/// action keeping its default.
/// </summary>
public sealed class ControlsStoredTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"bumblefest-controls-test-{Environment.ProcessId}-{Guid.NewGuid():N}.json");

    public void Dispose() => File.Delete(_file);

    private static string Describe(string action, int device) =>
        ControlBindings.Describe(ControlBindings.Live!, ControlBindings.Action(action), device);

    [Fact]
    public void Rebinds_survive_a_restart()
    {
        using (SceneRunner first = SceneRunner.ForGame(settingsFile: _file))
        {
            first.Step();
            ControlBindings.Bind(ControlBindings.Live!, ControlBindings.Action("MoveUp"), BindingDevice.Keyboard, BoundInput.OfKey(KeyCode.I));
            ControlBindings.Bind(ControlBindings.Live!, ControlBindings.Action("Shove"), 2, BoundInput.OfPadButton(PadButton.RightBumper));
        }

        using SceneRunner second = SceneRunner.ForGame(settingsFile: _file);
        second.Step();
        Assert.Equal("I", Describe("MoveUp", BindingDevice.Keyboard));
        Assert.Equal("RB", Describe("Shove", 2));
        Assert.Equal("X", Describe("Shove", 0));
        second.Press(KeyCode.I);
        second.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.Empty(second.Lines(LogLevel.Warning));
    }

    public static TheoryData<string, int, string, int, string> Damaged => new()
    {
        // key, stored value, action, device, its default as shown
        { "Settings.Bindings.MoveUp.Keyboard", 99999, "MoveUp", BindingDevice.Keyboard, "W, Up" },
        { "Settings.Bindings.MoveUp.Keyboard", (int)KeyCode.Escape, "MoveUp", BindingDevice.Keyboard, "W, Up" },
        { "Settings.Bindings.MoveUp.Keyboard", (int)KeyCode.Mouse0, "MoveUp", BindingDevice.Keyboard, "W, Up" },
        { "Settings.Bindings.Jump.Pad1", 17, "Jump", 0, "A" },
        { "Settings.Bindings.Jump.Pad1", -3, "Jump", 0, "A" },
        { "Settings.Bindings.Fly.Keyboard", (int)KeyCode.F, "Jump", BindingDevice.Keyboard, "Space" },    // no such action
        { "Settings.Bindings.Jump.Pad5", (int)PadButton.B, "Jump", 0, "A" },                            // no such pad
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_value_is_ignored_with_one_warning(string key, int value, string action, int device, string shown)
    {
        SettingsStore store = SettingsStore.Open(_file);
        store.SetInt(key, value);
        store.SetInt("Settings.Bindings.Pause.Keyboard", (int)KeyCode.P);

        using SceneRunner run = SceneRunner.ForGame(settingsFile: _file);
        run.Step();
        Assert.Equal(shown, Describe(action, device));
        Assert.Equal("P", Describe("Pause", BindingDevice.Keyboard));   // a good value beside it still applies
        string warning = Assert.Single(run.Lines(LogLevel.Warning));
        Assert.Contains(key, warning, StringComparison.Ordinal);
    }
}

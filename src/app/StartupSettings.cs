using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Frontend;

namespace Bumblefest.App;

/// <summary>
/// The player's stored settings, applied before the first scene runs: the volumes and the UI scale once the
/// settings file is open, the window's mode, vertical sync and frame cap as the window opens, the player's
/// rebinds once the bindings are read.
/// </summary>
internal static class StartupSettings
{
    public static void Apply() => GameSettings.ApplyAll();

    public static void ApplyBindings(InputBindings bindings) => ControlBindings.ApplyStored(bindings);

    public static void FillWindow(WindowOptions window) => GameSettings.FillWindowOptions(window);
}

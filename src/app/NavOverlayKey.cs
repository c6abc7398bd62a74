using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.App;

/// <summary>
/// The host's debug key for the navigation overlay: a press shows or hides it. Runs just before the navigation
/// system's LateFrame, so the overlay is refreshed in the frame of the press; the system is looked up only then.
/// </summary>
internal sealed class NavOverlayKey : IEngineSystem
{
    private readonly EngineRuntime _runtime;

    public NavOverlayKey(EngineRuntime runtime, KeyCode key = KeyCode.F3)
    {
        _runtime = runtime;
        Key = key;
    }

    /// <summary>Before navigation (200).</summary>
    public int Order => 199;

    public KeyCode Key { get; }

    void IEngineSystem.LateFrame()
    {
        if (Input.GetKeyDown(Key) && _runtime.GetSystem<NavMeshSystem>() is { } nav)
        {
            nav.Overlay.Visible = !nav.Overlay.Visible;
        }
    }
}

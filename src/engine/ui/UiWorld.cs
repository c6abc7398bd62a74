using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.UI;

/// <summary>The enabled canvases (in the order they were enabled), joysticks and focus scopes.</summary>
internal static class UiWorld
{
    public static readonly ComponentRegistry<Canvas> Canvases = new(ordered: true);
    public static readonly ComponentRegistry<Joystick> Joysticks = new();
    public static readonly ComponentRegistry<FocusScope> FocusScopes = new();
}

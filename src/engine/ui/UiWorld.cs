using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.UI;

/// <summary>The enabled canvases (in the order they were enabled) and joysticks.</summary>
internal static class UiWorld
{
    public static readonly ComponentRegistry<Canvas> Canvases = new(ordered: true);
    public static readonly ComponentRegistry<Joystick> Joysticks = new();
}

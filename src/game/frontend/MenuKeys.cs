using Bumblefest.Engine.Input;

namespace Bumblefest.Game.Frontend;

/// <summary>The menus' shared back key: Escape, or whatever "Cancel" binds (a pad's B) where the bindings have it.</summary>
public static class MenuKeys
{
    public const string Cancel = "Cancel";

    /// <summary>Back was pressed this frame.</summary>
    public static bool Back() => Input.GetKeyDown(KeyCode.Escape) || (Input.State.HasButton(Cancel) && Input.GetButtonDown(Cancel));
}

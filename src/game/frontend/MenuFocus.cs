using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>Gives a menu panel its focus scope in code, so the scenes and templates need no extra data.</summary>
public static class MenuFocus
{
    /// <summary>The panel's scope (added if it has none), starting the focus at <paramref name="first"/>.</summary>
    public static FocusScope? Scope(GameObject? panel, Button? first = null)
    {
        if (panel == null)
        {
            return null;
        }

        FocusScope scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        if (first != null)
        {
            scope.First = first;
        }

        return scope;
    }
}

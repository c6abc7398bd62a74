using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Physics;

/// <summary>Names for warnings, safe while a component is still being built (not attached yet).</summary>
internal static class PhysicsNames
{
    /// <summary>The name of the component's object, or the component's type when it has none yet.</summary>
    public static string Of(Component c)
    {
        string s = c.ToString();
        int i = s.LastIndexOf(" (", StringComparison.Ordinal);
        return i > 0 ? s[..i] : s;
    }
}

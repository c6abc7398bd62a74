using System.Reflection;
using Bumblefest.Engine.Content;

namespace Bumblefest.Testing;

/// <summary>Whether the loader can build every component and data-asset type of one assembly.</summary>
public static class LoaderTypeCheck
{
    /// <summary>
    /// Checks each nameable type of the assembly and constructs it; fills <paramref name="checkedTypes"/> with the
    /// types looked at and returns what keeps the loader from building them (empty when nothing does).
    /// </summary>
    public static List<string> Problems(Assembly assembly, List<Type> checkedTypes)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(checkedTypes);
        var problems = new List<string>();
        foreach (Type t in ContentTypes.ComponentTypes.Concat(ContentTypes.DataAssetTypes))
        {
            if (t.Assembly != assembly)
            {
                continue;
            }

            checkedTypes.Add(t);
            ContentTypes.Check(t, problems);
            try
            {
                Activator.CreateInstance(t);
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
            {
                problems.Add($"{t.FullName}: constructing it failed: {e.InnerException?.Message ?? e.Message}");
            }
        }

        return problems;
    }
}

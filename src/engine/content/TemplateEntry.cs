using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Content;

/// <summary>A built template: its detached prototype and where each id of its file sits in the prototype's tree.</summary>
internal sealed class TemplateEntry
{
    public TemplateEntry(GameObject prototype, Dictionary<string, (int[] Path, int Component)> ids)
    {
        Prototype = prototype;
        Ids = ids;
    }

    /// <summary>The object that instances copy; never adopted by a runtime.</summary>
    public GameObject Prototype { get; }

    /// <summary>Ids of the template file: child indices from the root, then a component index (−1 for the object itself).</summary>
    public Dictionary<string, (int[] Path, int Component)> Ids { get; }
}

namespace Bumblefest.Engine.Input;

/// <summary>
/// A named button and the sources that hold it (any one is enough): the file's sources, and the ones in force,
/// which a rebind replaces.
/// </summary>
internal sealed class ButtonBinding
{
    public ButtonBinding(string name, ButtonSource[] sources)
    {
        Name = name;
        FileSources = sources;
        Sources = sources;
    }

    public string Name { get; }

    /// <summary>The sources as content/input.json gives them.</summary>
    public ButtonSource[] FileSources { get; }

    /// <summary>The sources in force; swapped whole between frames, never changed in place.</summary>
    public ButtonSource[] Sources { get; set; }
}

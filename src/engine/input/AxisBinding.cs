namespace Bumblefest.Engine.Input;

/// <summary>
/// A named axis and the sources it combines (the one of largest magnitude wins): the file's sources, and the
/// ones in force, which a rebind replaces (the file's again once no rebind is left).
/// </summary>
internal sealed class AxisBinding
{
    public AxisBinding(string name, AxisSource[] sources)
    {
        Name = name;
        FileSources = sources;
        Sources = sources;
        for (int i = 0; i < sources.Length; i++)
        {
            Unclamped |= sources[i].Kind == AxisSource.SourceKind.Mouse;
        }
    }

    public string Name { get; }

    /// <summary>The sources as content/input.json gives them.</summary>
    public AxisSource[] FileSources { get; }

    /// <summary>The sources in force; swapped whole between frames, never changed in place.</summary>
    public AxisSource[] Sources { get; set; }

    /// <summary>Pointer axes are not clamped to [−1, 1].</summary>
    public bool Unclamped { get; }
}

namespace Bumblefest.Engine.Input;

/// <summary>A named axis and the sources it combines (the one of largest magnitude wins).</summary>
internal sealed class AxisBinding
{
    public AxisBinding(string name, AxisSource[] sources)
    {
        Name = name;
        Sources = sources;
        for (int i = 0; i < sources.Length; i++)
        {
            Unclamped |= sources[i].Kind == AxisSource.SourceKind.Mouse;
        }
    }

    public string Name { get; }

    public AxisSource[] Sources { get; }

    /// <summary>Pointer axes are not clamped to [−1, 1].</summary>
    public bool Unclamped { get; }
}

namespace Bumblefest.Engine.Input;

/// <summary>A named button and the sources that hold it (any one is enough).</summary>
internal sealed class ButtonBinding
{
    public ButtonBinding(string name, ButtonSource[] sources)
    {
        Name = name;
        Sources = sources;
    }

    public string Name { get; }

    public ButtonSource[] Sources { get; }
}

namespace Bumblefest.Engine.Network;

/// <summary>A lobby of the room service; the service has one, <see cref="Default"/>.</summary>
public sealed class TypedLobby
{
    private TypedLobby(string name) => Name = name;

    public static TypedLobby Default { get; } = new(string.Empty);

    public string Name { get; }
}

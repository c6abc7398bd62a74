using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Network;

/// <summary>
/// The identity of a networked object: the id the server gave it, its owner's player number, and whether this
/// client owns it. The network system fills it in when it makes the object, before the object's first frame;
/// ownership is fixed for the object's life.
/// </summary>
public sealed class NetworkIdentity : Behaviour
{
    [ContentIgnore]
    public int ViewId { get; internal set; }

    [ContentIgnore]
    public int OwnerActor { get; internal set; }

    /// <summary>Whether this client owns the object (its copy is the one driven here).</summary>
    [ContentIgnore]
    public bool IsMine { get; internal set; }

    internal NetworkObjectState? Replica { get; set; }
}

using System.Numerics;

namespace Bumblefest.Engine.Network;

/// <summary>
/// A networked object as a client knows it: the server's id and owner, its template and interest group; for
/// an object of this client the pose to send, for another's the received poses.
/// </summary>
public sealed class NetworkObjectState
{
    internal NetworkObjectState(int id, int owner, bool isMine, string template, byte group, Vector3 position, Quaternion rotation)
    {
        Id = id;
        Owner = owner;
        IsMine = isMine;
        Template = template;
        Group = group;
        Position = position;
        Rotation = rotation;
    }

    public int Id { get; }

    /// <summary>The owner's player number.</summary>
    public int Owner { get; }

    /// <summary>Whether this client owns the object (fixed for its life).</summary>
    public bool IsMine { get; }

    public string Template { get; }

    public byte Group { get; }

    /// <summary>For an own object, the pose sent next (set it each frame); for another's, the spawn pose.</summary>
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; }

    /// <summary>Received poses of another client's object.</summary>
    public PoseBuffer Poses { get; } = new();

    /// <summary>Whatever stands for the object in a scene (the network system keeps its game object here).</summary>
    public object? Tag { get; set; }
}

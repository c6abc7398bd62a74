using System.Numerics;

namespace Bumblefest.Engine.Network;

/// <summary>A networked object as the server keeps it: its id, owner, template and last accepted pose.</summary>
internal sealed class ServerObject
{
    public ServerObject(int id, ServerPeer owner, string template, byte group, Vector3 position, Quaternion rotation)
    {
        Id = id;
        Owner = owner;
        Template = template;
        Group = group;
        Position = position;
        Rotation = rotation;
    }

    public int Id { get; }

    public ServerPeer Owner { get; }

    public string Template { get; }

    public byte Group { get; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; }

    /// <summary>The owner's clock at the last accepted pose, seconds; older poses are stale.</summary>
    public float Time { get; set; } = float.NegativeInfinity;

    /// <summary>A pose arrived since the room's last batch went out.</summary>
    public bool Dirty { get; set; }
}

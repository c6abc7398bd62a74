/*
 * Builds the byte form of single client messages with WireWriter, the kind first and then the
 * fields in a fixed order. Nothing is checked on the way, so a test can put in a NaN position or a
 * foreign id and send the result through RawPeer.
 */
using System.Numerics;
using Bumblefest.Engine.Network;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>Well-formed client messages, built the way the client builds them, for tests that bend them.</summary>
internal static class Messages
{
    public static byte[] JoinLobby() => new[] { (byte)MessageKind.JoinLobby };

    public static byte[] JoinOrCreate(string room, byte maxPlayers)
    {
        var w = new WireWriter();
        w.Kind(MessageKind.JoinOrCreateRoom);
        w.String(room);
        w.Byte(maxPlayers);
        return w.ToArray();
    }

    public static byte[] Instantiate(string template, Vector3 at, Quaternion rotation, byte group = 0)
    {
        var w = new WireWriter();
        w.Kind(MessageKind.Instantiate);
        w.String(template);
        w.Vector(at);
        w.Rotation(rotation);
        w.Byte(group);
        return w.ToArray();
    }

    public static byte[] Pose(float time, int id, Vector3 at, Quaternion rotation)
    {
        var w = new WireWriter();
        w.Kind(MessageKind.Poses);
        w.Float(time);
        // Exactly one pose is written: the time, this 1, then a single id, position and rotation.
        w.Byte(1);
        w.Int(id);
        w.Vector(at);
        w.Rotation(rotation);
        return w.ToArray();
    }
}

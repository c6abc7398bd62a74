using System.Numerics;
using System.Text;

namespace Bumblefest.Engine.Network;

/// <summary>
/// Fixed facts of the room service's wire format: the protocol version, the size limits every message is
/// checked against, and the refusal reasons a client is shown. Both ends are built from this one table.
/// </summary>
public static class RoomProtocol
{
    /// <summary>Bumped on any change of the wire format; it travels in the connection key.</summary>
    public const ushort Version = 1;

    /// <summary>The largest message a client may send; anything longer is dropped unread.</summary>
    public const int MaxClientMessageBytes = 512;

    /// <summary>Room names: 1 to this many UTF-8 bytes.</summary>
    public const int MaxRoomNameBytes = 32;

    /// <summary>Template names: 1 to this many characters of [A-Za-z0-9_/-], no leading or doubled '/'.</summary>
    public const int MaxTemplateNameBytes = 64;

    /// <summary>Application ids and versions in the connection key: 1 to this many UTF-8 bytes each.</summary>
    public const int MaxKeyFieldBytes = 32;

    /// <summary>The most players a room may be opened for (a request for more, or for 0, gets this).</summary>
    public const int MaxPlayersPerRoom = 16;

    /// <summary>No coordinate of a pose may lie farther from the origin than this, metres.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>How often an owner sends the poses of its objects, per second.</summary>
    public const float PoseRate = 20f;

    /// <summary>Bytes of one pose entry from a client: id, position, rotation.</summary>
    public const int ClientPoseBytes = 4 + 12 + 16;

    /// <summary>Bytes of one pose entry from the server: id, sender time, position, rotation.</summary>
    public const int ServerPoseBytes = 4 + 4 + 12 + 16;

    /// <summary>Pose entries in one server message, so a batch stays inside one unfragmented datagram.</summary>
    public const int MaxPosesPerServerMessage = 30;

    /// <summary>Fragments LiteNetLib may reassemble into one reliable message (every message fits one datagram).</summary>
    public const ushort MaxFragments = 4;

    public const string RoomFull = "room full";
    public const string WrongVersion = "wrong version";
    public const string WrongApplication = "wrong application";
    public const string ServerUnreachable = "server unreachable";
    public const string ServerFull = "server full";
    public const string Flooding = "flooding";
    public const string BadRequest = "bad request";

    private static ReadOnlySpan<byte> Magic => "BFRM"u8;

    /// <summary>
    /// The connection key: a magic, the protocol version, the application id and its version. The server
    /// refuses a key of another protocol or application version with <see cref="WrongVersion"/>.
    /// </summary>
    public static byte[] ConnectionKey(string applicationId, string applicationVersion)
    {
        var w = new WireWriter(4 + 2 + 2 + (2 * MaxKeyFieldBytes));
        w.Raw(Magic);
        w.UShort(Version);
        w.String(applicationId);
        w.String(applicationVersion);
        return w.ToArray();
    }

    /// <summary>Reads a connection key; false for anything malformed (not a key of this game at all).</summary>
    public static bool TryReadKey(ReadOnlySpan<byte> data, out ushort protocol, out string applicationId, out string applicationVersion)
    {
        var r = new WireReader(data);
        protocol = 0;
        applicationId = applicationVersion = string.Empty;
        return r.TryRaw(4, out ReadOnlySpan<byte> magic) && magic.SequenceEqual(Magic)
            && r.TryUShort(out protocol)
            && r.TryString(MaxKeyFieldBytes, out applicationId) && applicationId.Length > 0
            && r.TryString(MaxKeyFieldBytes, out applicationVersion) && applicationVersion.Length > 0
            && r.AtEnd;
    }

    /// <summary>Whether a template name is of the safe form (it names a content file; no way out of the folder).</summary>
    public static bool IsTemplateName(string name)
    {
        if (name.Length == 0 || name.Length > MaxTemplateNameBytes || name[0] == '/' || name[^1] == '/')
        {
            return false;
        }

        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-'
                || (c == '/' && name[i - 1] != '/');
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a room name is usable: 1 to <see cref="MaxRoomNameBytes"/> bytes, no control characters.</summary>
    public static bool IsRoomName(string name)
    {
        if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > MaxRoomNameBytes)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a position is finite and inside the world's bounds.</summary>
    public static bool IsPosition(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    /// <summary>A finite rotation of near unit length, normalised; false for NaN, infinities or a degenerate one.</summary>
    public static bool TryRotation(Quaternion q, out Quaternion unit)
    {
        unit = Quaternion.Identity;
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || l < 0.25f || l > 4f)
        {
            return false;
        }

        unit = Quaternion.Normalize(q);
        return true;
    }
}

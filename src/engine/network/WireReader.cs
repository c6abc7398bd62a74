using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Bumblefest.Engine.Network;

/// <summary>
/// Reads a received message and checks every length against what is left: each read answers false instead of
/// running past the end, and strings must be valid UTF-8 within their limit. Nothing here throws on bad input.
/// </summary>
public ref struct WireReader
{
    private static readonly UTF8Encoding _strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _at = 0;
    }

    public readonly bool AtEnd => _at == _data.Length;

    public readonly int Remaining => _data.Length - _at;

    public bool TryByte(out byte v)
    {
        v = 0;
        if (Remaining < 1)
        {
            return false;
        }

        v = _data[_at++];
        return true;
    }

    public bool TryUShort(out ushort v)
    {
        v = 0;
        if (Remaining < 2)
        {
            return false;
        }

        v = BinaryPrimitives.ReadUInt16LittleEndian(_data[_at..]);
        _at += 2;
        return true;
    }

    public bool TryInt(out int v)
    {
        v = 0;
        if (Remaining < 4)
        {
            return false;
        }

        v = BinaryPrimitives.ReadInt32LittleEndian(_data[_at..]);
        _at += 4;
        return true;
    }

    public bool TryFloat(out float v)
    {
        v = 0f;
        if (Remaining < 4)
        {
            return false;
        }

        v = BinaryPrimitives.ReadSingleLittleEndian(_data[_at..]);
        _at += 4;
        return true;
    }

    public bool TryVector(out Vector3 v)
    {
        v = default;
        return TryFloat(out v.X) && TryFloat(out v.Y) && TryFloat(out v.Z);
    }

    public bool TryRotation(out Quaternion q)
    {
        q = default;
        return TryFloat(out q.X) && TryFloat(out q.Y) && TryFloat(out q.Z) && TryFloat(out q.W);
    }

    public bool TryRaw(int count, out ReadOnlySpan<byte> bytes)
    {
        bytes = default;
        if (count < 0 || Remaining < count)
        {
            return false;
        }

        bytes = _data.Slice(_at, count);
        _at += count;
        return true;
    }

    /// <summary>A string written by <see cref="WireWriter.String"/> of at most <paramref name="maxBytes"/> bytes of valid UTF-8.</summary>
    public bool TryString(int maxBytes, out string s)
    {
        s = string.Empty;
        if (!TryByte(out byte n) || n > maxBytes || !TryRaw(n, out ReadOnlySpan<byte> bytes))
        {
            return false;
        }

        try
        {
            s = _strict.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }
}

using System.Buffers.Binary;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Reads a replay's bytes with every read bounded: running past the end or a value out of its range throws a
/// <see cref="ReplayException"/> naming the file and the offset.
/// </summary>
internal sealed class ReplayReader
{
    private readonly byte[] _data;
    private readonly int _end;

    public ReplayReader(byte[] data, int start, int end, string file)
    {
        _data = data;
        Position = start;
        _end = end;
        File = file;
    }

    public string File { get; }

    public int Position { get; set; }

    public bool AtEnd => Position >= _end;

    public byte ReadByte() => Take(1)[0];

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>The float at the read position, without moving on (0 when none is left).</summary>
    public float PeekSingle() => Position + 4 <= _end ? BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(Position, 4)) : 0f;

    /// <summary>A float that must be finite and within [min, max].</summary>
    public float ReadSingle(float min, float max, string what)
    {
        float v = ReadSingle();
        return float.IsFinite(v) && v >= min && v <= max ? v : throw Bad($"{what} {v} is outside {min} to {max}");
    }

    /// <summary>A count that must be at most <paramref name="max"/>.</summary>
    public int ReadCount(int max, string what)
    {
        int n = ReadByte();
        return n <= max ? n : throw Bad($"{n} {what}, more than {max}");
    }

    /// <summary>Short printable ASCII text of at most <see cref="ReplayLimits.MaxText"/> characters.</summary>
    public string ReadText(string what)
    {
        int length = ReadByte();
        if (length > ReplayLimits.MaxText)
        {
            throw Bad($"{what} of {length} characters");
        }

        ReadOnlySpan<byte> bytes = Take(length);
        Span<char> chars = stackalloc char[length];
        for (int i = 0; i < length; i++)
        {
            byte b = bytes[i];
            if (b is < (byte)' ' or > (byte)'~')
            {
                throw Bad($"{what} holds a byte 0x{b:x2} that is not printable text");
            }

            chars[i] = (char)b;
        }

        return new string(chars);
    }

    public ReplayException Bad(string why) => new($"{File}: damaged replay at byte {Position}: {why}.");

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || Position + count > _end)
        {
            throw Bad("it ends early");
        }

        ReadOnlySpan<byte> span = _data.AsSpan(Position, count);
        Position += count;
        return span;
    }
}

using System.Buffers.Binary;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// A growable little-endian byte buffer: a recording appends to it every frame. It doubles when full and is
/// reused from take to take, so steady recording allocates only when it grows.
/// </summary>
public sealed class ReplayBuffer
{
    private byte[] _data;

    public ReplayBuffer(int capacity = 64 * 1024) => _data = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written.</summary>
    public int Length { get; private set; }

    /// <summary>The bytes written so far (valid until the next write).</summary>
    public ReadOnlySpan<byte> Written => _data.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>A short ASCII text: its length in one byte, then its characters (cut at the limit; others read '?').</summary>
    public void WriteText(string text)
    {
        int length = Math.Min(text.Length, ReplayLimits.MaxText);
        WriteByte((byte)length);
        Span<byte> into = Take(length);
        for (int i = 0; i < length; i++)
        {
            char c = text[i];
            into[i] = c is >= ' ' and <= '~' ? (byte)c : (byte)'?';
        }
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Writes a byte at an offset already written.</summary>
    public void PatchByte(int offset, byte value) => _data[offset] = value;

    /// <summary>Writes a float at an offset already written (a slot kept for a value known later in the frame).</summary>
    public void PatchSingle(int offset, float value) => BinaryPrimitives.WriteSingleLittleEndian(_data.AsSpan(offset, 4), value);

    private Span<byte> Take(int count)
    {
        if (Length + count > _data.Length)
        {
            Array.Resize(ref _data, Math.Max(_data.Length * 2, Length + count));
        }

        Span<byte> span = _data.AsSpan(Length, count);
        Length += count;
        return span;
    }
}

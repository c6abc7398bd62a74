using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Bumblefest.Engine.Network;

/// <summary>
/// Writes a message into one reused buffer (little-endian; strings as a byte length and UTF-8). Reset it, write,
/// and hand <see cref="Span"/> to the transport: a steady send allocates nothing.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    /// <summary>Bytes written since the last <see cref="Reset"/>.</summary>
    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public void Reset() => Length = 0;

    public byte[] ToArray() => Span.ToArray();

    public void Byte(byte v) => Take(1)[0] = v;

    public void Kind(MessageKind kind) => Byte((byte)kind);

    public void UShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);

    public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);

    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

    public void Vector(Vector3 v)
    {
        Float(v.X);
        Float(v.Y);
        Float(v.Z);
    }

    public void Rotation(Quaternion q)
    {
        Float(q.X);
        Float(q.Y);
        Float(q.Z);
        Float(q.W);
    }

    /// <summary>A string of at most 255 UTF-8 bytes: its byte length, then the bytes.</summary>
    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        if (n > byte.MaxValue)
        {
            throw new ArgumentException($"'{s}' is longer than 255 UTF-8 bytes.", nameof(s));
        }

        Byte((byte)n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }

    public void Raw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Overwrites a byte already written (a count filled in after its entries).</summary>
    public void PatchByte(int at, byte v) => _buffer[at] = v;

    private Span<byte> Take(int n)
    {
        if (Length + n > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + n));
        }

        Span<byte> s = _buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }
}

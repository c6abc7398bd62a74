using System.Text;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// A string with its UTF-8 bytes kept beside it (zero-terminated), re-encoded only when the value
/// changes, so drawing text every frame allocates nothing.
/// </summary>
public sealed class Utf8Text
{
    private byte[] _bytes = new byte[16];
    private int _length;
    private string _value = string.Empty;

    /// <summary>The text. Setting an equal string is free.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, _value, StringComparison.Ordinal))
            {
                return;
            }

            _value = value;
            int needed = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
            if (needed > _bytes.Length)
            {
                _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
            }

            _length = Encoding.UTF8.GetBytes(value, 0, value.Length, _bytes, 0);
            _bytes[_length] = 0;
            Version++;
        }
    }

    /// <summary>The bytes without the terminator.</summary>
    public ReadOnlySpan<byte> Bytes => new(_bytes, 0, _length);

    /// <summary>The bytes with a trailing zero, for native calls.</summary>
    public ReadOnlySpan<byte> BytesWithTerminator => new(_bytes, 0, _length + 1);

    /// <summary>Incremented on every change.</summary>
    public int Version { get; private set; }

    public override string ToString() => _value;
}

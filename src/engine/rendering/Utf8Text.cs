using System.Text;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// A text with its UTF-8 bytes kept beside it (zero-terminated), re-encoded only when the value changes, so
/// drawing text every frame allocates nothing. Text written from characters (<see cref="Set"/>) into room made
/// ahead (<see cref="Reserve"/>) allocates nothing either; its string is made only when someone reads it.
/// </summary>
public sealed class Utf8Text
{
    private byte[] _bytes = new byte[16];
    private int _length;
    private char[] _chars = new char[8];
    private int _charCount;
    private string? _value = string.Empty;

    /// <summary>The text. Setting an equal string is free.</summary>
    public string Value
    {
        get => _value ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= string.Empty;
            if (Set(value.AsSpan()))
            {
                _value = value;
            }
        }
    }

    /// <summary>The bytes without the terminator.</summary>
    public ReadOnlySpan<byte> Bytes => new(_bytes, 0, _length);

    /// <summary>The bytes with a trailing zero, for native calls.</summary>
    public ReadOnlySpan<byte> BytesWithTerminator => new(_bytes, 0, _length + 1);

    /// <summary>Incremented on every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the text from characters; equal characters change nothing. Returns whether the text changed. Within
    /// the room of <see cref="Reserve"/> this allocates nothing.
    /// </summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(new ReadOnlySpan<char>(_chars, 0, _charCount)))
        {
            return false;
        }

        Reserve(text.Length);
        text.CopyTo(_chars);
        _charCount = text.Length;
        _length = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[_length] = 0;
        _value = null;
        Version++;
        return true;
    }

    /// <summary>Makes room for a text of up to <paramref name="chars"/> characters, so setting one allocates nothing.</summary>
    public void Reserve(int chars)
    {
        if (chars > _chars.Length)
        {
            Array.Resize(ref _chars, Math.Max(chars, _chars.Length * 2));
        }

        int needed = Encoding.UTF8.GetMaxByteCount(chars) + 1;
        if (needed > _bytes.Length)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }
    }

    public override string ToString() => Value;
}

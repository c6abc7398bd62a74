/*
 * Checks that Utf8Text keeps its text as zero-terminated UTF-8 and raises Version by one only when
 * the content changes. Value and Set write the same text, so the tests mix them and compare bytes,
 * read-back and Version.
 */
using System.Text;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Rendering;

public sealed class Utf8TextTests
{
    [Theory]
    [InlineData("3")]
    [InlineData("YOU WIN!")]
    [InlineData("Äpfel · 🍎")]
    [InlineData("")]
    public void Bytes_are_the_utf8_of_the_value_with_a_terminator(string value)
    {
        // The longer text is stored first, so leftovers of it would show up in Bytes or where the
        // terminator belongs.
        var text = new Utf8Text { Value = "a much longer text first, so the buffer shrinks in use" };
        text.Value = value;

        Assert.Equal(Encoding.UTF8.GetBytes(value), text.Bytes.ToArray());
        Assert.Equal(0, text.BytesWithTerminator[^1]);
    }

    [Fact]
    public void Setting_an_equal_string_changes_nothing()
    {
        var text = new Utf8Text { Value = "2" };
        int version = text.Version;

        // A new string object, so only a comparison by content can leave Version alone.
        text.Value = new string('2', 1);

        Assert.Equal(version, text.Version);
        text.Value = "1";
        Assert.Equal(version + 1, text.Version);
    }

    [Fact]
    public void Characters_set_within_reserved_room_allocate_nothing_and_read_back()
    {
        var text = new Utf8Text();
        text.Reserve(32);
        text.Value = "wait";
        int version = text.Version;
        ReadOnlySpan<char> chars = "Äpfel: 12 of 21".AsSpan();

        // The counter covers this thread alone, so tests running beside it do not disturb the
        // zero. The text takes 16 bytes of UTF-8, well within the 32 reserved.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool changed = text.Set(chars);
        bool again = text.Set(chars);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(changed);
        Assert.False(again);
        Assert.Equal(version + 1, text.Version);
        Assert.Equal(Encoding.UTF8.GetBytes("Äpfel: 12 of 21"), text.Bytes.ToArray());
        Assert.Equal("Äpfel: 12 of 21", text.Value);
        text.Value = "Äpfel: 12 of 21";
        Assert.Equal(version + 1, text.Version);
        Assert.True(text.Set("a text longer than the room made for it, so it grows".AsSpan()));
        Assert.Equal("a text longer than the room made for it, so it grows", text.Value);
    }
}

/*
 * Feeds hand-picked values and byte arrays straight to RoomProtocol and WireReader, with no server
 * or socket, and compares each accept-or-reject answer with the expected one. Where input is
 * accepted the decoded value is checked too, so a helper that says yes but returns the wrong
 * result also fails. The tests share no state.
 */
using System.Numerics;
using Bumblefest.Engine.Network;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>The checks every message passes through: names, numbers, strings and the connection key.</summary>
public sealed class RoomProtocolTests
{
    [Theory]
    [InlineData("online/RoomCharacter", true)]
    [InlineData("a_b-c/d2", true)]
    [InlineData("", false)]
    [InlineData("../secrets", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("a.b", false)]
    [InlineData("a b", false)]
    [InlineData("caf\u00e9", false)]
    public void Template_names_are_of_the_safe_form_only(string name, bool ok) =>
        Assert.Equal(ok, RoomProtocol.IsTemplateName(name));

    /// <summary>
    /// Length 1.5 still counts as near unit, while default is all zeros and has no direction to
    /// scale up. In the last row each component is finite, but squaring 3e38 overflows a float to
    /// infinity, so a check of the components alone would let it pass.
    /// </summary>
    public static TheoryData<Quaternion, bool> Rotations => new()
    {
        { Quaternion.Identity, true },
        { new Quaternion(0f, 0f, 0f, 1.5f), true },
        { default, false },
        { new Quaternion(float.NaN, 0f, 0f, 1f), false },
        { new Quaternion(0f, float.NegativeInfinity, 0f, 1f), false },
        { new Quaternion(3e38f, 3e38f, 0f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotations_must_be_finite_and_near_unit_length_and_come_out_unit(Quaternion q, bool ok)
    {
        Assert.Equal(ok, RoomProtocol.TryRotation(q, out Quaternion unit));
        if (ok)
        {
            Assert.Equal(1f, unit.Length(), 5);
        }
    }

    [Theory]
    [InlineData(new byte[] { 2, 0x68, 0x69 }, true)]
    [InlineData(new byte[] { 3, 0x68, 0x69 }, false)] // length past the end
    [InlineData(new byte[] { 2, 0xC3, 0x28 }, false)] // not UTF-8
    [InlineData(new byte[] { 9, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, false)] // longer than the limit of 8
    [InlineData(new byte[] { }, false)]
    public void Strings_are_read_within_their_limit_and_as_valid_UTF8_or_not_at_all(byte[] data, bool ok)
    {
        var r = new WireReader(data);
        Assert.Equal(ok, r.TryString(8, out string s));
        // A refused read must hand back an empty string, never the part read so far.
        Assert.Equal(ok ? "hi" : string.Empty, s);
    }

    [Fact]
    public void A_key_reads_back_and_any_cut_or_tampered_key_does_not()
    {
        byte[] key = RoomProtocol.ConnectionKey("bumblefest", "7");
        Assert.True(RoomProtocol.TryReadKey(key, out ushort protocol, out string app, out string version));
        Assert.Equal((RoomProtocol.Version, "bumblefest", "7"), (protocol, app, version));
        // Tries every proper prefix, from no bytes at all to one byte short.
        for (int n = 0; n < key.Length; n++)
        {
            Assert.False(RoomProtocol.TryReadKey(key.AsSpan(0, n), out _, out _, out _));
        }

        byte[] magic = (byte[])key.Clone();
        magic[0] ^= 1;
        Assert.False(RoomProtocol.TryReadKey(magic, out _, out _, out _));
        // One byte too many is refused as well, so a key has to end exactly where its last field
        // does.
        Assert.False(RoomProtocol.TryReadKey([.. key, 0], out _, out _, out _));
    }
}

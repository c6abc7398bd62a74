/*
 * Damages a good recorded replay in many ways and checks that reading it ends in a ReplayException
 * with one clear line, or in a replay that plays through. The helpers at the bottom edit raw
 * bytes; Flip, Patch16, CountFrames and Resum change the array they are given, while Text builds a
 * new one. The checksum covers everything from BodyAt on, so an edit there needs Resum afterwards
 * if the checks behind the checksum are to be reached.
 */
using System.Buffers.Binary;
using Bumblefest.Engine.Replay;

namespace Bumblefest.Engine.Tests.Replay;

/// <summary>A replay file is outside input: whatever its bytes, reading it either gives a replay that plays to the end or one clear error.</summary>
public sealed class ReplayFileDamageTests
{
    /// <summary>
    /// Recorded once and shared by the tests, so clone it before any helper that writes in place.
    /// </summary>
    private static readonly byte[] Good = ReplayRig.Record(120).Take.ToBytes();

    /// <summary>Offset of the checksum, after the magic and the format number.</summary>
    private const int SumAt = 6;

    /// <summary>Offset of the first byte the checksum covers.</summary>
    private const int BodyAt = 14;

    /// <summary>
    /// Columns: case name, damage, text the error must contain, expected OtherVersion. The format
    /// number at offset 4 lies before the body, so patching it needs no new checksum. The scene
    /// name follows the version text: 14 + 1 length byte + 6 characters = offset 21.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string, bool> Damages => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a replay file", false },
        { "another kind of file", _ => "PNG\0\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray(), "not a replay file", false },
        { "cut in half", b => b[..(b.Length / 2)], "checksum does not match", false },
        { "one byte flipped", b => Flip(b, b.Length - 20), "checksum does not match", false },
        { "another file format", b => Patch16(b, 4, 9), "another version of the game (file format 9", true },
        { "another game version", b => Resum(Text(b, BodyAt, "test-2")), "recorded by version test-2 of the game; this is version test-1", true },
        { "frame count past the frames", b => Resum(CountFrames(b, +1)), "damaged replay at byte", false },
        { "frame count past the limit", b => Resum(CountFrames(b, ReplayLimits.MaxFrames)), "damaged replay at byte", false },
        { "unprintable scene name", b => Resum(Text(b, BodyAt + 1 + "test-1".Length, "Ar\nna")), "not printable", false },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_one_line_naming_it(string what, Func<byte[], byte[]> damage, string says, bool otherVersion)
    {
        var e = Assert.Throws<ReplayException>(() => ReplayFile.FromBytes(damage((byte[])Good.Clone()), "match-000007.bfreplay", ReplayRig.Version));

        Assert.StartsWith("match-000007.bfreplay: ", e.Message);
        Assert.Contains(says, e.Message);
        // This holds for the scene name with a line break too, so the message must not repeat such
        // text raw.
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(otherVersion == e.OtherVersion, what);
    }

    [Fact]
    public void Values_out_of_range_inside_whole_frames_are_refused()
    {
        ReplayFile take = ReplayFile.FromBytes(Good, "take", null);
        // Numbers are little-endian. In the key case flags 1 announces key changes, the bytes 1, 0
        // count one of them, and 88, 2 is key 88 + 2 * 256 = 600.
        var cases = new (string Says, byte[] Frame)[]
        {
            ("frame time NaN", Frame(float.NaN, 0)),
            ("frame time 11", Frame(11f, 0)),
            ("unknown frame flags", Frame(0.016f, 0x40)),
            ("key number 600", Frame(0.016f, 1, 1, 0, 88, 2)),
            ("0 key changes", Frame(0.016f, 1, 0, 0)),
            ("pad mask", Frame(0.016f, 8, 0x10)),
        };
        foreach ((string says, byte[] frame) in cases)
        {
            byte[] bytes = new ReplayFile(take.Header, frame, 1).ToBytes();
            var e = Assert.Throws<ReplayException>(() => ReplayFile.FromBytes(bytes, "take", null));
            Assert.Contains(says, e.Message);
        }
    }

    [Fact]
    public void Any_corruption_reads_as_a_replay_or_as_a_replay_error_never_as_a_crash()
    {
        // The fixed seed repeats the same corruptions in each run, so a failure can be reproduced.
        var r = new System.Random(17);
        int behindChecksum = 0;
        for (int i = 0; i < 600; i++)
        {
            byte[] bytes = (byte[])Good.Clone();
            // The 14 bytes before the body stay whole, so no round is spent on a broken magic or
            // format number.
            int at = BodyAt + r.Next(bytes.Length - BodyAt);
            bytes[at] = (byte)r.Next(256);
            if (r.Next(4) == 0)
            {
                // The cut also keeps those 14 bytes, which Resum needs as room for its sum.
                bytes = bytes[..(BodyAt + r.Next(bytes.Length - BodyAt))];
            }

            // Most corruptions are checksummed again, so the value checks behind the checksum are reached.
            if (r.Next(5) != 0)
            {
                bytes = Resum(bytes);
            }

            try
            {
                ReplayFile read = ReplayFile.FromBytes(bytes, "fuzz", null);
                var backend = new ReplayInputBackend(read);
                var frame = new Engine.Input.InputFrame();
                // A file that was accepted must also play to its end, with ReplayException as the
                // only way to fail.
                while (backend.Advance())
                {
                    backend.Poll(frame);
                }
            }
            catch (ReplayException e) when (e.Message.Contains("damaged replay at byte", StringComparison.Ordinal))
            {
                behindChecksum++;
            }
            catch (ReplayException)
            {
            }
        }

        // Any other exception has failed the test already; these were stopped by the value checks, not the checksum.
        Assert.True(behindChecksum > 0);
    }

    [Fact]
    public void A_missing_file_is_one_error_naming_its_path()
    {
        string path = Path.Combine(Path.GetTempPath(), "bumblefest-no-such-replay.bfreplay");

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path, ReplayRig.Version));

        Assert.Equal($"{path}: no such replay file.", e.Message);
    }

    /// <summary>
    /// Builds one raw frame: 4 bytes of time, 1 of flags, the given rest and 8 zero bytes.
    /// </summary>
    private static byte[] Frame(float dt, byte flags, params byte[] rest)
    {
        var b = new byte[4 + 1 + rest.Length + 8];
        BinaryPrimitives.WriteSingleLittleEndian(b, dt);
        b[4] = flags;
        rest.CopyTo(b, 5);
        return b;
    }

    private static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0x5a;
        return b;
    }

    private static byte[] Patch16(byte[] b, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>Replaces the length-prefixed text at an offset.</summary>
    private static byte[] Text(byte[] b, int at, string text)
    {
        // One byte holds the length, so the new text must be ASCII and at most 255 characters.
        // What follows the old text moves along with the new length.
        int old = b[at];
        var list = new List<byte>(b[..at]) { (byte)text.Length };
        foreach (char c in text)
        {
            list.Add((byte)c);
        }

        list.AddRange(b[(at + 1 + old)..]);
        return list.ToArray();
    }

    /// <summary>Changes the stored frame count (it sits 8 bytes before the frames, whose length follows it).</summary>
    private static byte[] CountFrames(byte[] b, int change)
    {
        int countAt = FrameCountAt(b);
        int count = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(countAt));
        // A change of MaxFrames or more is not added: change + 1 is stored instead, which is one
        // past the limit for MaxFrames itself. A smaller change is added to the stored count.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(countAt), change >= ReplayLimits.MaxFrames ? change + 1 : count + change);
        return b;
    }

    /// <summary>
    /// Searches from the end for an int equal to the number of bytes after it. With 100 frame bytes
    /// that is the 100 stored at b.Length - 104, and the frame count sits 4 bytes before it.
    /// </summary>
    private static int FrameCountAt(byte[] b)
    {
        // The frame bytes' length is the rest of the file; find the int that says so.
        for (int at = b.Length - 4; at >= BodyAt; at--)
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at)) == b.Length - at - 4)
            {
                return at - 4;
            }
        }

        throw new InvalidOperationException("No frame length in the file.");
    }

    /// <summary>
    /// Writes the body's checksum into the 8 bytes just before the body, so the sum never covers
    /// itself.
    /// </summary>
    private static byte[] Resum(byte[] b)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(SumAt), ReplayFile.Checksum(b.AsSpan(BodyAt)));
        return b;
    }
}

/*
 * Turns a recording into bytes and back, keeping it in memory as a header plus one array of
 * still-encoded frames. ToBytes and FromBytes mirror each other: fields are written and read in
 * the same order with no tags between them, so a change to one needs the same change in the other.
 * Write and Read put the disk around that pair. FromBytes decodes the frames once just to prove
 * them, then keeps the bytes; OpenFrames gives a later pass its own cursor and decoder, which is
 * how Seconds and FinalDigest walk the take.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// A recorded take: its header and its frames, encoded. On disk: "BFRP", the format number, a checksum of
/// everything after it, the game's version, then the header, the frame count and the frames. Reading checks
/// the format and the checksum first, then the version, then every value of every frame, so a file that reads
/// is one playback can run to the end.
/// </summary>
public sealed class ReplayFile
{
    private static readonly byte[] Magic = "BFRP"u8.ToArray();

    /// <summary>
    /// Nothing is checked here: frameCount must be the number of frames encoded in the array, since
    /// later passes loop by it. FromBytes proves this before it calls. The array is kept, not
    /// copied, so the caller must not change it afterwards.
    /// </summary>
    internal ReplayFile(ReplayHeader header, byte[] frames, int frameCount)
    {
        Header = header;
        Frames = frames;
        FrameCount = frameCount;
    }

    public ReplayHeader Header { get; }

    /// <summary>Number of recorded frames.</summary>
    public int FrameCount { get; }

    /// <summary>The encoded frames.</summary>
    internal byte[] Frames { get; }

    /// <summary>Seconds of real time the frames cover.</summary>
    public double Seconds
    {
        get
        {
            // Frames vary in size and carry no length, so the next one is found only by decoding
            // the current one in full. Each call therefore walks the whole take; keep the result
            // rather than asking in a loop.
            double total = 0;
            ReplayFrameReader frames = OpenFrames(out ReplayReader r);
            for (int i = 0; i < FrameCount; i++)
            {
                frames.Read(r);
                total += frames.DeltaTime;
            }

            return total;
        }
    }

    /// <summary>Digest of the state after the last frame (0 with no frames).</summary>
    public ulong FinalDigest
    {
        get
        {
            ReplayFrameReader frames = OpenFrames(out ReplayReader r);
            for (int i = 0; i < FrameCount; i++)
            {
                frames.Read(r);
            }

            // With no frames the loop is skipped and this is the 0 that Reset left in the decoder.
            return frames.Digest;
        }
    }

    /// <summary>
    /// The two results belong together: pass this reader to each Read of this decoder, from the
    /// first frame on, because a frame holds only changes against the one before. Each call makes a
    /// fresh pair, so two passes do not disturb each other.
    /// </summary>
    internal ReplayFrameReader OpenFrames(out ReplayReader reader)
    {
        reader = new ReplayReader(Frames, 0, Frames.Length, "replay");
        var frames = new ReplayFrameReader();
        frames.Reset();
        return frames;
    }

    /// <summary>The whole file's bytes.</summary>
    public byte[] ToBytes()
    {
        var body = new ReplayBuffer(Frames.Length + 1024);
        ReplayHeader h = Header;
        body.WriteText(h.GameVersion);
        body.WriteText(h.Scene);
        body.WriteInt32(h.Random.Seed);
        body.WriteUInt32(h.Random.S0);
        body.WriteUInt32(h.Random.S1);
        body.WriteUInt32(h.Random.S2);
        body.WriteUInt32(h.Random.S3);
        ClockState c = h.Clock;
        body.WriteDouble(c.FrameTime);
        body.WriteDouble(c.FixedTime);
        body.WriteDouble(c.UnscaledTime);
        body.WriteInt32(c.FrameCount);
        body.WriteSingle(c.FixedDeltaTime);
        body.WriteSingle(c.TimeScale);
        body.WriteSingle(c.MaximumDeltaTime);
        body.WriteSingle(c.FrameDeltaTime);
        body.WriteSingle(c.UnscaledDeltaTime);
        body.WriteUInt16((ushort)h.ScreenWidth);
        body.WriteUInt16((ushort)h.ScreenHeight);
        WriteEntries(body, h.Settings);
        WriteEntries(body, h.HostValues);
        body.WriteUInt16((ushort)h.KeysHeld.Count);
        foreach (int k in h.KeysHeld)
        {
            body.WriteUInt16((ushort)k);
        }

        body.WriteText(h.Result);
        body.WriteInt32(FrameCount);
        body.WriteInt32(Frames.Length);
        body.WriteBytes(Frames);

        // The body is built in its own buffer because its checksum stands ahead of it and needs
        // the finished bytes. The prefix takes 14 bytes: 4 of magic, 2 of format and 8 of
        // checksum.
        var file = new ReplayBuffer(body.Length + 16);
        file.WriteBytes(Magic);
        file.WriteUInt16(ReplayLimits.Format);
        file.WriteUInt64(Checksum(body.Written));
        file.WriteBytes(body.Written);
        return file.Written.ToArray();
    }

    /// <summary>Writes the file through a temporary beside it, so a crash leaves the old file or the new one.</summary>
    public void Write(string path)
    {
        // The temporary has the same folder as the target, so the move is a rename within one
        // volume rather than a copy. If writing it fails, the exception leaves before the old file
        // is touched.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, ToBytes());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Reads a replay file; throws <see cref="ReplayException"/> (one line naming the file) when it cannot be
    /// read, is damaged, or is of another game version than <paramref name="gameVersion"/> (null: any version).
    /// </summary>
    public static ReplayFile Read(string path, string? gameVersion)
    {
        byte[] bytes;
        try
        {
            // The ReplayExceptions thrown inside this try pass the catch below untouched, as they
            // derive from Exception and not from IOException.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ReplayException($"{path}: no such replay file.");
            }

            // The length is tested before loading, so an oversized file is refused without being
            // read into memory.
            if (info.Length > ReplayLimits.MaxFileBytes)
            {
                throw new ReplayException($"{path}: not a replay ({info.Length} bytes, more than any replay holds).");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }

        return FromBytes(bytes, path, gameVersion);
    }

    /// <summary>Parses the bytes of a replay file (see <see cref="Read"/>); <paramref name="file"/> names it in errors.</summary>
    public static ReplayFile FromBytes(byte[] bytes, string file, string? gameVersion)
    {
        // 14 bytes is the fixed prefix, so the format and checksum reads below cannot run off the
        // end.
        if (bytes.Length < 14 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new ReplayException($"{file}: not a replay file.");
        }

        var r = new ReplayReader(bytes, 4, bytes.Length, file);
        int format = r.ReadUInt16();
        // Tested before the checksum, since another format may lay out the rest differently and
        // would otherwise be reported as damage. Raising ReplayLimits.Format after a layout change
        // is what makes older files stop here.
        if (format != ReplayLimits.Format)
        {
            throw new ReplayException($"{file}: a replay of another version of the game (file format {format}; this version reads format {ReplayLimits.Format}).", otherVersion: true);
        }

        ulong sum = r.ReadUInt64();
        // The position is now 14, the start of the body, which is the same span ToBytes summed.
        if (Checksum(bytes.AsSpan(r.Position)) != sum)
        {
            throw new ReplayException($"{file}: damaged replay (its checksum does not match).");
        }

        string version = r.ReadText("game version");
        // Compared only after the checksum holds, so a corrupted version text is reported as
        // damage and not as another version.
        if (gameVersion != null && version != gameVersion)
        {
            throw new ReplayException($"{file}: recorded by version {version} of the game; this is version {gameVersion}, which cannot play it.", otherVersion: true);
        }

        // An object initializer runs its assignments from top to bottom, so these lines are the
        // file's field order. Moving one makes each later field read the wrong bytes.
        var header = new ReplayHeader
        {
            GameVersion = version,
            Scene = r.ReadText("scene name"),
            Random = ReadRandom(r),
            Clock = ReadClock(r),
            ScreenWidth = ReadSide(r),
            ScreenHeight = ReadSide(r),
            Settings = ReadEntries(r, "settings"),
            HostValues = ReadEntries(r, "host values"),
            KeysHeld = ReadKeys(r),
            Result = r.ReadText("result"),
        };
        int frameCount = r.ReadInt32();
        int frameBytes = r.ReadInt32();
        if (frameCount < 0 || frameCount > ReplayLimits.MaxFrames)
        {
            throw r.Bad($"{frameCount} frames");
        }

        // The stored length must equal exactly what is left, so a cut file and one with extra
        // bytes both fail here, before the slice is taken.
        if (frameBytes < 0 || frameBytes != bytes.Length - r.Position)
        {
            throw r.Bad($"{frameBytes} bytes of frames where {bytes.Length - r.Position} follow");
        }

        byte[] frames = bytes.AsSpan(r.Position, frameBytes).ToArray();
        // A trial run over the copied frames: a bad value throws now, naming the file, instead of
        // in the middle of playback. The decoder is then dropped.
        var check = new ReplayReader(frames, 0, frames.Length, file);
        var decoder = new ReplayFrameReader();
        decoder.Reset();
        for (int i = 0; i < frameCount; i++)
        {
            decoder.Read(check);
        }

        // Each frame decoded, yet leftover bytes mean the frame count and the data disagree. Too
        // few bytes would have failed inside the loop.
        if (!check.AtEnd)
        {
            throw check.Bad("bytes after the last frame");
        }

        return new ReplayFile(header, frames, frameCount);
    }

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged file, not a defence against a crafted one (every value is checked anyway).</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            // Xor first, then multiply; the product is meant to wrap modulo 2^64, so this must not
            // run in a checked context. Empty input returns the starting value.
            h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }

    private static void WriteEntries(ReplayBuffer into, IReadOnlyList<ReplaySetting> entries)
    {
        // Entries past the limit are left out. The stored count and the loop share n, so what
        // follows stays aligned for ReadEntries.
        int n = Math.Min(entries.Count, ReplayLimits.MaxEntries);
        into.WriteByte((byte)n);
        for (int i = 0; i < n; i++)
        {
            into.WriteText(entries[i].Key);
            into.WriteByte(entries[i].Present ? (byte)1 : (byte)0);
            into.WriteInt32(entries[i].Value);
        }
    }

    private static ReplaySetting[] ReadEntries(ReplayReader r, string what)
    {
        int n = r.ReadCount(ReplayLimits.MaxEntries, what);
        var entries = new ReplaySetting[n];
        for (int i = 0; i < n; i++)
        {
            string key = r.ReadText("setting name");
            int present = r.ReadByte();
            if (present > 1)
            {
                throw r.Bad($"setting \"{key}\" flag {present}");
            }

            // On disk the flag comes before the value, while the constructor takes the value
            // first; that is why the flag is read into a local above.
            entries[i] = new ReplaySetting(key, r.ReadInt32(), present == 1);
        }

        return entries;
    }

    private static int[] ReadKeys(ReplayReader r)
    {
        int n = r.ReadUInt16();
        // Holding all keys at once is allowed, so the count may equal KeyCount, while a key number
        // must stay below it.
        if (n > InputState.KeyCount)
        {
            throw r.Bad($"{n} keys held");
        }

        var keys = new int[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = r.ReadUInt16();
            if (keys[i] >= InputState.KeyCount)
            {
                throw r.Bad($"key number {keys[i]}");
            }
        }

        return keys;
    }

    private static RandomState ReadRandom(ReplayReader r)
    {
        // Arguments are evaluated from left to right, giving the order ToBytes wrote: the seed,
        // then S0 to S3.
        var s = new RandomState(r.ReadInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        return s.IsValid ? s : throw r.Bad("the generator's state is all zero");
    }

    private static ClockState ReadClock(ReplayReader r)
    {
        var c = new ClockState
        {
            FrameTime = r.ReadDouble(),
            FixedTime = r.ReadDouble(),
            UnscaledTime = r.ReadDouble(),
            FrameCount = r.ReadInt32(),
            FixedDeltaTime = r.ReadSingle(),
            TimeScale = r.ReadSingle(),
            MaximumDeltaTime = r.ReadSingle(),
            FrameDeltaTime = r.ReadSingle(),
            UnscaledDeltaTime = r.ReadSingle(),
        };
        // A NaN fails each of these comparisons, so it is refused too. The bound on FrameCount
        // leaves room to count MaxFrames more frames without overflowing an int.
        return c.IsValid && c.FixedDeltaTime <= 1f && c.TimeScale <= 100f && c.FrameTime < 1e9 && c.FixedTime < 1e9 && c.UnscaledTime < 1e9 && c.FrameCount < int.MaxValue - ReplayLimits.MaxFrames
            ? c
            : throw r.Bad("the clock holds an impossible value");
    }

    private static int ReadSide(ReplayReader r)
    {
        int v = r.ReadUInt16();
        return v is >= 1 and <= ReplayLimits.MaxScreen ? v : throw r.Bad($"screen side {v}");
    }
}

using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Plays a replay's input: each poll reads the next recorded frame and writes the keys, pointer, wheel, pads and
/// named values exactly as the recording backend saw them. Past the last frame it holds the last input.
/// </summary>
public sealed class ReplayInputBackend : IInputBackend
{
    private readonly ReplayFile _replay;
    private readonly ReplayFrameReader _frames;
    private readonly ReplayReader _reader;

    public ReplayInputBackend(ReplayFile replay)
    {
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
        _frames = replay.OpenFrames(out _reader);
    }

    /// <summary>Frames read so far.</summary>
    public int FramesRead { get; private set; }

    /// <summary>Whether every recorded frame was read.</summary>
    public bool Ended => FramesRead >= _replay.FrameCount;

    /// <summary>Real length of the frame read last (seconds).</summary>
    public float DeltaTime => _frames.DeltaTime;

    /// <summary>Real length of the next frame to read (seconds), or 0 when none is left.</summary>
    public float NextDeltaTime => Ended ? 0f : _reader.PeekSingle();

    /// <summary>The digest recorded after the frame read last.</summary>
    public ulong Digest => _frames.Digest;

    /// <summary>The screen size of the frame read last (0 before the first).</summary>
    public int ScreenWidth => _frames.Current.ScreenWidth;

    public int ScreenHeight => _frames.Current.ScreenHeight;

    /// <summary>Reads the next frame without an input frame to write (playback reads ahead to learn its length).</summary>
    public bool Advance()
    {
        if (Ended)
        {
            return false;
        }

        _frames.Read(_reader);
        FramesRead++;
        return true;
    }

    /// <summary>Writes the frame read by the last <see cref="Advance"/>.</summary>
    public void Poll(InputFrame frame) => _frames.Current.WriteTo(frame);

    public void ApplyCursor(bool locked, bool visible)
    {
    }
}

namespace Bumblefest.Engine.Replay;

/// <summary>The bounds every replay file is read against: a file is outside input, so each length and count is capped.</summary>
public static class ReplayLimits
{
    /// <summary>File format number; a file of another format is refused as another version.</summary>
    public const ushort Format = 1;

    /// <summary>Largest file read (bytes).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Most frames in one replay: an hour at 120 frames a second.</summary>
    public const int MaxFrames = 432_000;

    /// <summary>Longest text (version, scene name, setting and input names), ASCII printable only.</summary>
    public const int MaxText = 128;

    /// <summary>Most settings or host values stored in a header.</summary>
    public const int MaxEntries = 64;

    /// <summary>Most named axes or named buttons one frame carries.</summary>
    public const int MaxNamed = 64;

    /// <summary>Longest real frame stored (seconds); the clock clamps far below this anyway.</summary>
    public const float MaxFrameSeconds = 10f;

    /// <summary>Largest pointer coordinate or movement stored (pixels).</summary>
    public const float MaxPointer = 1e6f;

    /// <summary>Largest screen side stored (pixels).</summary>
    public const int MaxScreen = 16384;
}

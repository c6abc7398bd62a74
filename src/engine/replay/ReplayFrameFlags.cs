namespace Bumblefest.Engine.Replay;

/// <summary>What a recorded frame carries beside its time and digest: only what changed since the frame before.</summary>
[Flags]
internal enum ReplayFrameFlags : byte
{
    None = 0,
    Keys = 1,
    Pointer = 2,
    Wheel = 4,
    Pads = 8,
    Named = 16,
    Screen = 32,
    All = Keys | Pointer | Wheel | Pads | Named | Screen,
}

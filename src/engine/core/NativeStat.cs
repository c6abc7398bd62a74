using System.Runtime.InteropServices;

namespace Bumblefest.Engine.Core;

/// <summary>A path's file type from the system, without opening it.</summary>
internal static partial class NativeStat
{
    private const int AtCurrentFolder = -100;
    private const int StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, Span<byte> buffer);

    /// <summary>
    /// The file type bits (S_IFMT) of a path after following links, or null when the call is not available or
    /// the path does not exist. statx lays its fields out alike on every Linux architecture, unlike stat.
    /// </summary>
    public static int? TypeBits(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        Span<byte> buffer = stackalloc byte[StatxSize];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
            {
                return null;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }

        return BitConverter.ToUInt16(buffer[StatxModeOffset..]) & 0xF000;
    }
}

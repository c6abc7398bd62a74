using System.Runtime.InteropServices;

namespace Bumblefest.Engine.Settings;

/// <summary>The few POSIX calls the settings file needs: flush a folder after a rename, tell a file's type.</summary>
internal static partial class NativeFile
{
    private const int AtCurrentFolder = -100;
    private const int StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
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

using System.Runtime.InteropServices;

namespace Bumblefest.Engine.Settings;

/// <summary>The few POSIX calls needed to flush a folder after a rename.</summary>
internal static partial class NativeFile
{
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);
}

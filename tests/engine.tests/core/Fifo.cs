using System.Runtime.InteropServices;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>Named pipes for tests of paths that must not block, made without starting a process.</summary>
internal static class Fifo
{
    public static void Make(string path) => Assert.Equal(0, MkFifo(path, 0x180));

    /// <summary>A process id no process can have: above the system's largest.</summary>
    public static int DeadProcessId() => int.Parse(File.ReadAllText("/proc/sys/kernel/pid_max").Trim(), System.Globalization.CultureInfo.InvariantCulture) + 1;

    [DllImport("libc", EntryPoint = "mkfifo")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

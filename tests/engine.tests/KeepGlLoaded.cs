using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bumblefest.Engine.Tests;

/// <summary>
/// Window tests open and close many windows, each on whichever pool thread runs the test. Closing the last
/// window unloads Mesa's GL driver, and a pool thread that had made a context current later ran its
/// per-thread clean-up in the unloaded code: a segfault that killed the test host now and then. Holding the
/// driver libraries for the whole run keeps that code mapped.
/// </summary>
internal static class KeepGlLoaded
{
    private static readonly List<IntPtr> _held = new();

    [ModuleInitializer]
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        foreach (string name in new[] { "libGLX_mesa.so.0", "libglapi.so.0", "libGLdispatch.so.0", "libGL.so.1", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so" })
        {
            if (NativeLibrary.TryLoad(name, out IntPtr handle))
            {
                _held.Add(handle);
            }
        }
    }
}

/*
 * Hooks Raylib's native trace log up to the engine's own log. Install registers OnLine as a native
 * callback the first time it is called, and from then on Raylib calls OnLine for each line that
 * passes the Warning threshold.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bumblefest.Engine.Core;
using Raylib_cs;

namespace Bumblefest.Engine.Rendering;

/// <summary>Routes Raylib's own log lines (warnings and errors) into <see cref="Debug"/>, tagged "raylib".</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>
    /// Native code is the caller, so the body catches every exception: one that escaped here would
    /// end the process.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // Raylib passes a printf-style format and its argument list separately, so they are
            // joined into one string first.
            string line = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Debug.LogError(line);
                    break;
                case TraceLogLevel.Warning:
                    Debug.LogWarning(line);
                    break;
                default:
                    Debug.Log(line);
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError("raylib log line could not be read: " + e.Message);
        }
    }
}

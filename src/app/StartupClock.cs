using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Bumblefest.App;

/// <summary>
/// Times the host's start-up phases with a stopwatch and writes them to the log in one line when the first frame
/// is done: <c>start-up: runtime 41 ms, options and log 3 ms, ...; first frame done 312 ms after the process
/// started</c>. The bench reads that line to time a build it starts.
/// </summary>
internal static class StartupClock
{
    /// <summary>The start of the line, for readers of the log.</summary>
    public const string LinePrefix = "start-up: ";

    private static readonly List<(string Phase, double Ms)> _phases = new();
    private static long _last;
    private static bool _reported;

    /// <summary>
    /// Starts timing. The time before this call is the runtime's own start: it is worked out at the end, from the
    /// process's start time, since asking for that costs several milliseconds the first time.
    /// </summary>
    public static void Start()
    {
        _last = Stopwatch.GetTimestamp();
        _phases.Clear();
        _reported = false;
    }

    /// <summary>Ends a phase: the time since the previous one is its length.</summary>
    public static void Phase(string name)
    {
        if (_reported)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        _phases.Add((name, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    /// <summary>Ends the last phase and logs the line, once.</summary>
    public static void FirstFrameDone()
    {
        if (_reported)
        {
            return;
        }

        Phase("first frame");
        _reported = true;
        double total = SinceProcessStartMs();
        _phases.Insert(0, ("runtime", Math.Max(0, total - _phases.Sum(p => p.Ms))));
        var line = new StringBuilder(LinePrefix);
        for (int i = 0; i < _phases.Count; i++)
        {
            line.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{_phases[i].Phase} {_phases[i].Ms:0.0} ms");
        }

        line.Append(CultureInfo.InvariantCulture, $"; first frame done {total:0.0} ms after the process started");
        Engine.Core.Debug.Log(line.ToString());
    }

    private static double SinceProcessStartMs()
    {
        using Process self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}

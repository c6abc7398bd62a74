/*
 * Finds the harness commands by reflection over the assembly's static methods, runs the one named
 * by the first argument and returns its int as the exit code. The table is rebuilt at each start,
 * so a new command needs no registration beyond the attribute on a static method that takes
 * string[] and returns int; with another signature, the call at the end of Main fails at run time.
 */
using System.Reflection;
using BenchmarkDotNet.Running;

namespace Bumblefest.Bench;

/// <summary>
/// The bench program: a harness command by name (see <see cref="BenchCommandAttribute"/>), or
/// "bdn" followed by BenchmarkDotNet's own arguments for the micro benchmarks.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var commands = new SortedDictionary<string, (MethodInfo Method, string Summary)>(StringComparer.Ordinal);
        foreach (Type t in typeof(Program).Assembly.GetTypes())
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.GetCustomAttribute<BenchCommandAttribute>() is { } a)
                {
                    commands[a.Name] = (m, a.Summary);
                }
            }
        }

        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }

        if (args.Length == 0 || !commands.TryGetValue(args[0], out var cmd))
        {
            Console.WriteLine("usage: Bumblefest.Bench COMMAND [options] | bdn [BenchmarkDotNet options]");
            foreach (var (name, (_, summary)) in commands)
            {
                Console.WriteLine($"  {name,-12} {summary}");
            }

            // No arguments counts as asking for help and exits 0; an unknown name prints the same
            // list but exits 2, so a calling script notices.
            return args.Length == 0 ? 0 : 2;
        }

        return (int)cmd.Method.Invoke(null, new object[] { args[1..] })!;
    }
}

/*
 * Measures how long a content scene takes to build from files on disk. Run has Write generate a
 * small content tree in a temporary directory, builds its scene repeatedly through a new
 * ContentSceneSource each time, and has Count walk the result. The first build is reported as
 * cold, the others as sorted warm times. The directory is removed at the end even when a build
 * throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;

namespace Bumblefest.Bench.Content;

/// <summary>
/// Times building a generated scene of N objects (default 3000): a third plain objects with a turning
/// component, a third with a child and a reference to another object, a third template instances.
/// Prints the first build (cold: parsing code and reflection tables warm up) and the median and worst of the
/// following builds, each with a fresh source so templates are built again.
/// </summary>
internal static class ContentLoadBench
{
    [BenchCommand("content-load", "build a generated scene of N objects (--objects N, --runs R)")]
    public static int Run(string[] args)
    {
        int objects = Option(args, "--objects", 3000);
        int runs = Option(args, "--runs", 20);
        // The process id keeps two benches running at once out of each other's directory.
        string root = Path.Combine(Path.GetTempPath(), "bumblefest-bench-content-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Write(root, objects);
            Bumblefest.Engine.Core.Debug.ConsoleOutput = false;
            var times = new List<double>();
            int built = 0;
            long allocated = 0;
            // The bound is inclusive: --runs 20 gives 21 builds, one cold and 20 warm.
            for (int i = 0; i <= runs; i++)
            {
                var source = new ContentSceneSource(root);
                long start = Stopwatch.GetTimestamp();
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                IReadOnlyList<GameObject> roots = source.Build("big");
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                // Overwritten on each pass, so the report shows the bytes of the last build, not a
                // sum or a mean.
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                built = Count(roots);
            }

            double cold = times[0];
            // The cold time has to go before the sort, while it is still at index 0. With 20 warm
            // runs the median is then element 10, the upper of the two middle ones. At least one
            // warm run is needed, as the report indexes into the list.
            times.RemoveAt(0);
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"content-load: {objects} scene entries, {built} objects built; cold {cold:0.0} ms; warm median {times[times.Count / 2]:0.0} ms, worst {times[^1]:0.0} ms over {times.Count} runs; {allocated / 1e6:0.0} MB allocated per build"));
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Write(string root, int objects)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [\"big\"] }");
        File.WriteAllText(Path.Combine(root, "templates", "Crate.template.json"), """
            {
              "name": "Crate", "scale": 0.5,
              "components": [{ "type": "Spinner", "degreesPerSecond": [0, 90, 0] }],
              "children": [{ "id": "lid", "name": "Lid", "position": [0, 0.5, 0] }]
            }
            """);
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < objects; i++)
        {
            // Objects lie in rows of 50: number 123 gets [23, 0, 2].
            string pos = string.Create(CultureInfo.InvariantCulture, $"[{i % 50}, 0, {i / 50}]");
            // The remainder picks the kind. The middle kind refers to the object just before it,
            // which has remainder 0 and so is the kind that writes an id: object 4 points at o3.
            // Changing the order of the cases would leave these references without a target.
            sb.Append((i % 3) switch
            {
                0 => $"{{ \"id\": \"o{i}\", \"name\": \"Spinner {i}\", \"position\": {pos}, \"components\": [{{ \"type\": \"Spinner\", \"degreesPerSecond\": [0, {i % 90}, 0] }}] }}",
                1 => $"{{ \"name\": \"Counter {i}\", \"position\": {pos}, \"rotation\": [0, {i % 360}, 0], \"components\": [{{ \"type\": \"Spawner\", \"template\": {{ \"template\": \"Crate\" }}, \"points\": [{{ \"ref\": \"o{i - 1}\" }}], \"interval\": 1.5 }}], \"children\": [{{ \"name\": \"Child\", \"position\": [0, 1, 0] }}] }}",
                _ => $"{{ \"template\": \"Crate\", \"name\": \"Crate {i}\", \"position\": {pos} }}",
            });
            // JSON allows no comma after the last element, so the final object gets a bare line
            // break.
            sb.Append(i + 1 < objects ? ",\n" : "\n");
        }

        File.WriteAllText(Path.Combine(root, "scenes", "big.scene.json"), sb.Append("] }\n").ToString());
    }

    /// <summary>
    /// Counts the roots and all their descendants with an explicit stack instead of recursion. The
    /// total exceeds the number of scene entries, because counters carry a child and crates a lid.
    /// </summary>
    private static int Count(IReadOnlyList<GameObject> roots)
    {
        int n = 0;
        var stack = new Stack<Transform>();
        foreach (GameObject r in roots)
        {
            stack.Push(r.Transform);
        }

        while (stack.Count > 0)
        {
            Transform t = stack.Pop();
            n++;
            for (int i = 0; i < t.ChildCount; i++)
            {
                stack.Push(t.GetChild(i));
            }
        }

        return n;
    }

    /// <summary>
    /// Returns the number that follows the first occurrence of the name. A missing name, or one
    /// that stands last without a value, gives the fallback; text that is not an integer throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}

/*
 * Feeds mutated bytes to four readers and sorts what each one does into a FuzzOutcome. Run pairs
 * each reader with its good seed files; for every case a Mutator damages one seed, Try runs the
 * reader under a time limit, and a FuzzTally records the result. The Read methods turn a reader's
 * expected refusal into Rejected and let other exceptions escape, which Try counts as Crashed.
 * Cases run one after another through fixed file names in a temporary folder, each overwriting the
 * last.
 */
using System.Diagnostics;
using System.Text;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Settings;
using Bumblefest.Game;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Reliability;

/// <summary>
/// Damaged files through the real readers, in process: settings files, scenes, templates and input scripts, each
/// case a seeded mutation of a good file. A case ends rejected (the reader's own error, or for settings defaults
/// and a warning), accepted, crashed (any other exception) or hung (past the time limit). Fails unless nothing
/// crashed and nothing hung.
/// </summary>
internal static class FuzzCommand
{
    [BenchCommand("fuzz", "damaged settings, scenes, templates and input scripts through the readers: --cases N (10000 each) --seed S (1) --limit-ms T (5000)")]
    public static int Run(string[] args)
    {
        int cases = MatchArgs.Int(args, "--cases", 10_000);
        int seed = MatchArgs.Int(args, "--seed", 1);
        int limitMs = MatchArgs.Int(args, "--limit-ms", 5000);

        Debug.ConsoleOutput = false;
        GameModule.Register();
        string work = Directory.CreateTempSubdirectory("bumblefest-fuzz-").FullName;
        try
        {
            string content = Path.Combine(work, "content");
            // Scenes and templates are built from this copy, because the cases write their damaged
            // files into the content tree itself.
            CopyFolder(HeadlessGame.Root, content);
            InputBindings bindings = InputBindings.Load(Path.Combine(content, "input.json"));
            // The seeds are read into memory here, before the first case writes a file, so damaged
            // files never become seeds.
            var readers = new (string Name, byte[][] Seeds, Func<byte[], FuzzOutcome> Read)[]
            {
                ("settings", SettingsSeeds(), bytes => ReadSettings(Path.Combine(work, "settings"), bytes)),
                ("scenes", Files(content, "scenes", "*.scene.json"), bytes => ReadScene(content, bytes)),
                ("templates", Files(content, "templates", "*.template.json"), bytes => ReadTemplate(content, bytes)),
                ("input scripts", new[] { ScriptSeed() }, bytes => ReadScript(Path.Combine(work, "script.json"), bytes, bindings)),
            };

            Console.WriteLine($"fuzz: {cases} cases a reader from seed {seed}, time limit {limitMs} ms a case");
            FuzzTally.PrintHeader(Console.Out);
            int crashed = 0;
            int hung = 0;
            for (int r = 0; r < readers.Length; r++)
            {
                var tally = new FuzzTally(readers[r].Name);
                // Each reader gets its own random sequence: seed 1 gives 31, 32, 33 and 34. A
                // different number of draws for one reader therefore leaves the others' cases
                // unchanged.
                var mutator = new Mutator(seed * 31 + r);
                for (int i = 0; i < cases; i++)
                {
                    byte[][] seeds = readers[r].Seeds;
                    // Seeds are taken in turn: with 3 seeds, case 4 damages seed 1. The mutator's
                    // random state carries over from case to case, so repeating case i means
                    // generating the cases before it too.
                    byte[] bytes = mutator.Mutate(seeds[i % seeds.Length]);
                    Try(readers[r].Read, bytes, limitMs, tally, i);
                }

                tally.Print(Console.Out);
                crashed += tally.Crashed;
                hung += tally.Hung;
            }

            Console.WriteLine($"{crashed} crashed, {hung} hung");
            return crashed == 0 && hung == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Runs one case on a pool thread, so that a reader that does not return can be given up on
    /// after limitMs.
    /// </summary>
    private static void Try(Func<byte[], FuzzOutcome> read, byte[] bytes, int limitMs, FuzzTally tally, int caseNumber)
    {
        long start = Stopwatch.GetTimestamp();
        // Hung is the starting value because a timeout has no result to assign; a finished read or
        // the catch below replaces it.
        FuzzOutcome outcome = FuzzOutcome.Hung;
        string? fault = null;
        Task task = Task.Run(() => outcome = read(bytes));
        try
        {
            if (!task.Wait(limitMs))
            {
                fault = $"still reading after {limitMs} ms";
            }
        }
        catch (AggregateException e)
        {
            // Wait wraps whatever the reader threw in an AggregateException, so the inner one is
            // reported. Expected refusals do not arrive here, as the Read methods have already
            // turned them into Rejected.
            outcome = FuzzOutcome.Crashed;
            Exception inner = e.InnerException ?? e;
            fault = $"{inner.GetType().Name}: {inner.Message}";
        }

        tally.Add(outcome, Stopwatch.GetElapsedTime(start).TotalMilliseconds, caseNumber, fault);
    }

    private static FuzzOutcome ReadSettings(string dir, byte[] bytes)
    {
        // The folder is emptied first so that nothing an earlier case left beside the settings
        // file can affect this one.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }

        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllBytes(path, bytes);
        int warnings = 0;
        // A refused settings file shows up as a logged warning and not as an exception, so
        // warnings are counted to tell Rejected from Accepted.
        void OnLine(LogLevel level, string _) => warnings += level == LogLevel.Warning ? 1 : 0;
        Debug.LineLogged += OnLine;
        try
        {
            SettingsStore store = SettingsStore.Open(path);
            // One read and one write also go through the opened store, so a warning or exception
            // from either counts towards the outcome.
            store.SetInt("GameType", store.GetInt("GameType") + 1);
        }
        finally
        {
            // LineLogged is static; without this, each case would leave one more handler attached.
            Debug.LineLogged -= OnLine;
        }

        return warnings > 0 ? FuzzOutcome.Rejected : FuzzOutcome.Accepted;
    }

    private static FuzzOutcome ReadScene(string content, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(content, "scenes", "fuzz.scene.json"), bytes);
        return Build(content, "fuzz");
    }

    /// <summary>
    /// A template is reached through a scene, so a small valid scene that names "fuzz/T" is written
    /// beside it. The damage is then in the template alone.
    /// </summary>
    private static FuzzOutcome ReadTemplate(string content, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(content, "templates", "fuzz"));
        File.WriteAllBytes(Path.Combine(content, "templates", "fuzz", "T.template.json"), bytes);
        File.WriteAllText(Path.Combine(content, "scenes", "fuzz_template.scene.json"), "{ \"objects\": [ { \"template\": \"fuzz/T\" } ] }");
        return Build(content, "fuzz_template");
    }

    private static FuzzOutcome Build(string content, string scene)
    {
        try
        {
            new ContentSceneSource(content).Build(scene);
            return FuzzOutcome.Accepted;
        }
        catch (SceneLoadException)
        {
            // Only SceneLoadException counts as a refusal. Widening this catch would hide crashes
            // from the tally.
            return FuzzOutcome.Rejected;
        }
    }

    /// <summary>
    /// InvalidDataException is the refusal expected from the script reader; anything else goes on
    /// to Try as a crash.
    /// </summary>
    private static FuzzOutcome ReadScript(string path, byte[] bytes, InputBindings bindings)
    {
        File.WriteAllBytes(path, bytes);
        try
        {
            InputScript.Load(path, bindings);
            return FuzzOutcome.Accepted;
        }
        catch (InvalidDataException)
        {
            return FuzzOutcome.Rejected;
        }
    }

    /// <summary>
    /// One full file and one without format and version, so damage starts from both shapes.
    /// </summary>
    private static byte[][] SettingsSeeds() => new[]
    {
        Encoding.UTF8.GetBytes("{\n  \"format\": \"bumblefest-settings\",\n  \"version\": 1,\n  \"ints\": {\n    \"GameType\": 2,\n    \"PlayerSkin\": 5\n  }\n}"),
        Encoding.UTF8.GetBytes("{ \"ints\": { \"GameType\": 4 } }"),
    };

    /// <summary>
    /// The events differ in kind (key, mouse, wheel, pad, axis, button), so damage can reach each
    /// kind's parsing; their frames are deliberately left out of order.
    /// </summary>
    private static byte[] ScriptSeed() => Encoding.UTF8.GetBytes("""
        { "events": [
          { "frame": 2, "key": "space", "down": true },
          { "frame": 3, "key": "space", "down": false },
          { "frame": 2, "mouse": [640, 360] },
          { "frame": 4, "mouseButton": 0 },
          { "frame": 5, "wheel": -1.5 },
          { "frame": 2, "pad": 1, "padAxis": "leftY", "value": -0.5 },
          { "frame": 1, "pad": 0, "connected": true },
          { "frame": 2, "pad": 0, "padButton": "start" },
          { "frame": 2, "axis": "Horizontal", "value": 0.75 },
          { "frame": 9, "button": "Jump", "down": true }
        ] }
        """);

    /// <summary>
    /// Directory listing order is not guaranteed, and cases pick seeds by index, so the ordinal
    /// sort is needed for a seed number to repeat the same cases.
    /// </summary>
    private static byte[][] Files(string content, string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(content, folder), pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            // Swapping the root keeps the relative path, so from/scenes becomes to/scenes. Folders
            // come first because File.Copy does not create them.
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        // Covers a source without subfolders, where the loop above creates nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}

using System.Diagnostics;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Reliability;

/// <summary>
/// Kills (SIGKILL) a process that saves settings over and over, at random moments, and opens the file as the
/// next start would: every time it must read without a warning, hold a value the saver wrote, and leave no
/// temporary file behind once opened.
/// </summary>
internal static class KillSavesCommand
{
    [BenchCommand("kill-saves", "SIGKILL a settings saver at random moments, then open the file: --kills N (200) --seed S (1) --max-ms M (60)")]
    public static int Run(string[] args)
    {
        int kills = MatchArgs.Int(args, "--kills", 200);
        int seed = MatchArgs.Int(args, "--seed", 1);
        int maxMs = MatchArgs.Int(args, "--max-ms", 60);
        var random = new System.Random(seed);
        string dir = Directory.CreateTempSubdirectory("bumblefest-kill-").FullName;
        string path = Path.Combine(dir, "settings.json");
        Debug.ConsoleOutput = false;
        int warnings = 0;
        Debug.LineLogged += (level, _) => warnings += level == LogLevel.Warning ? 1 : 0;

        int bad = 0;
        int strays = 0;
        int lastValue = -1;
        int tempsSeen = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                using Process saver = StartSaver(path);

                // The moment is drawn from when the saver has started saving, not from its start-up.
                _ = saver.StandardOutput.ReadLine();
                Thread.Sleep(random.Next(maxMs + 1));
                saver.Kill();
                saver.WaitForExit();

                tempsSeen += Directory.GetFiles(dir, "*.tmp").Length;
                int before = warnings;
                SettingsStore store = SettingsStore.Open(path);
                int value = store.GetInt("Saves", -1);
                if (warnings != before || (File.Exists(path) && value < lastValue))
                {
                    bad++;
                    Console.WriteLine($"  kill {k}: {(warnings != before ? "the file did not read" : $"value {value} went back from {lastValue}")}");
                }

                lastValue = Math.Max(lastValue, value);
                int left = Directory.GetFiles(dir, "*.tmp").Length;
                strays += left;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        Console.WriteLine($"kill-saves: {kills} kills, last value read {lastValue}, temporary files left by a kill {tempsSeen}, unreadable or lost {bad}, temporary files after the next start {strays}");
        return bad == 0 && strays == 0 ? 0 : 1;
    }

    /// <summary>The saver: this program's hidden command, counting up from the value on disk.</summary>
    [BenchCommand("save-loop", "(used by kill-saves) saves settings in a loop until killed: --path P")]
    public static int SaveLoop(string[] args)
    {
        string path = args[Array.IndexOf(args, "--path") + 1];
        Debug.ConsoleOutput = false;
        SettingsStore store = SettingsStore.Open(path);
        Console.WriteLine("saving");
        for (int i = store.GetInt("Saves", 0) + 1; ; i++)
        {
            store.SetInt("Saves", i);
            store.SetInt("GameType", i % 5);
        }
    }

    private static Process StartSaver(string path)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(KillSavesCommand).Assembly.Location);
        }

        info.ArgumentList.Add("save-loop");
        info.ArgumentList.Add("--path");
        info.ArgumentList.Add(path);
        return Process.Start(info)!;
    }
}

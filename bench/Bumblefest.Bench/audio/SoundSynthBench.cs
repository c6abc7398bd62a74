/*
 * Times each sound generator of the game and prints one table row per clip. A generator is called
 * once for the first figure, then five more times, of which the fastest counts. Rows run one after
 * another in a single process, so code that several generators share is compiled during the first
 * row that uses it.
 */
using System.Diagnostics;
using Bumblefest.Engine.Audio;
using Bumblefest.Game.Art.Sounds;

namespace Bumblefest.Bench.Audio;

/// <summary>How long the game's sounds take to generate: first call (with JIT) and the best of five more.</summary>
internal static class SoundSynthBench
{
    [BenchCommand("sound-synth", "time to generate each game sound (first call and best of 5)")]
    public static int Run(string[] args)
    {
        _ = args;
        var generators = new (string Name, Func<AudioClip> Make)[]
        {
            ("sfx/jump", SoundEffects.Jump),
            ("sfx/impact_soft", SoundEffects.ImpactSoft),
            ("sfx/impact_medium", SoundEffects.ImpactMedium),
            ("sfx/impact_hard", SoundEffects.ImpactHard),
            ("music/sunny_meadow", MusicTracks.SunnyMeadow),
            ("music/bouncy_castle", MusicTracks.BouncyCastle),
            ("music/picnic_parade", MusicTracks.PicnicParade),
        };
        Console.WriteLine($"{"clip",-22} {"length s",9} {"first ms",9} {"best ms",9}");
        foreach ((string name, Func<AudioClip> make) in generators)
        {
            var clock = Stopwatch.StartNew();
            AudioClip clip = make();
            double first = clock.Elapsed.TotalMilliseconds;
            // Starts at the largest double so that the first of the five rounds replaces it.
            double best = double.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                clock.Restart();
                // The repeat's clip is dropped; the length printed below comes from the first
                // call.
                _ = make();
                best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
            }

            Console.WriteLine($"{name,-22} {clip.Length,9:0.00} {first,9:0.0} {best,9:0.0}");
        }

        return 0;
    }
}

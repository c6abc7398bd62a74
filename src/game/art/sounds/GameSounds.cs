using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Art.Sounds;

/// <summary>
/// Registers the game's generated sounds with <see cref="AudioClips"/> under the names content uses. Call once at
/// start-up (more calls do nothing); each clip is generated the first time something asks for it.
/// </summary>
public static class GameSounds
{
    private static readonly object _gate = new();
    private static bool _registered;

    /// <summary>Every clip name this module provides.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "sfx/jump", "sfx/impact_soft", "sfx/impact_medium", "sfx/impact_hard",
        "music/sunny_meadow", "music/bouncy_castle", "music/picnic_parade",
    };

    public static void Register()
    {
        lock (_gate)
        {
            if (_registered)
            {
                return;
            }

            AudioClips.Register("sfx/jump", SoundEffects.Jump);
            AudioClips.Register("sfx/impact_soft", SoundEffects.ImpactSoft);
            AudioClips.Register("sfx/impact_medium", SoundEffects.ImpactMedium);
            AudioClips.Register("sfx/impact_hard", SoundEffects.ImpactHard);
            AudioClips.Register("music/sunny_meadow", MusicTracks.SunnyMeadow);
            AudioClips.Register("music/bouncy_castle", MusicTracks.BouncyCastle);
            AudioClips.Register("music/picnic_parade", MusicTracks.PicnicParade);
            _registered = true;
        }
    }

    /// <summary>
    /// Generates every clip on worker threads, one clip each, so the first scene that asks for music does not wait
    /// (a track takes about 0.1 s; made one after another, the match scene still waited for the last of them); a clip
    /// asked for while it is being made is waited for, not made twice. Each clip is made from its own state, so the
    /// order they finish in changes nothing. Registers first.
    /// </summary>
    public static Task PrewarmInBackground()
    {
        Register();
        var made = new Task[Names.Count];
        for (int i = 0; i < made.Length; i++)
        {
            string name = Names[i];
            made[i] = Task.Run(() => Make(name));
        }

        return Task.WhenAll(made);
    }

    private static void Make(string name)
    {
        try
        {
            _ = AudioClips.Get(name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            Debug.LogError($"Generating sound '{name}' failed: {e.Message}");
        }
    }
}

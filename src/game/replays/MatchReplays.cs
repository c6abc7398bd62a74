using System.Reflection;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Replay;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Replays;

/// <summary>
/// What the game records of a match and how it checks a playback: the match scene starts a take, the settings
/// the match reads go with it, and each frame's digest hashes the contestants' positions (the player, then the
/// bots in holder order). The game's version is its assembly's.
/// </summary>
public static class MatchReplays
{
    /// <summary>Host value: 1 when the autopilot played the human.</summary>
    public const string AutopilotKey = "Autopilot";

    /// <summary>Host value: the autopilot's seed.</summary>
    public const string AutopilotSeedKey = "AutopilotSeed";

    /// <summary>The result of a match still running (or never started).</summary>
    public const string NoResult = "none";

    private static readonly Func<ulong> _digest = Digest;
    private static readonly Action _reapplyRebinds = ReapplyRebinds;
    private static readonly Func<string> _result = Result;

    /// <summary>This build's version: a replay of another is refused.</summary>
    public static string Version { get; } =
        typeof(MatchReplays).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>Scenes whose loads start a take.</summary>
    public static IReadOnlyList<string> Scenes { get; } = new[] { "Bumblefest_Quillmor_Map_76" };

    /// <summary>The settings a match reads as it loads, and the rebinds its recorded keys and buttons went through.</summary>
    public static IReadOnlyList<string> SettingKeys { get; } = MatchKeys();

    /// <summary>A recorder for the match scene, hooked to the game's digest and result.</summary>
    public static ReplayRecorder CreateRecorder()
    {
        var recorder = new ReplayRecorder(Version, Scenes, SettingKeys) { Digest = _digest, Result = _result };
        return recorder;
    }

    /// <summary>A playback hooked to the same digest, taking only the settings a match records.</summary>
    public static ReplayPlayback CreatePlayback() => new()
    {
        Digest = _digest,
        Result = _result,
        AllowedSettings = SettingKeys.ToArray(),
        SettingsSwapped = _reapplyRebinds,
    };

    private static string[] MatchKeys()
    {
        var keys = new List<string> { MatchModes.GameTypeKey, "PlayerSkin", BotSkill.Key };
        foreach (ControlAction action in ControlBindings.Actions)
        {
            for (int device = BindingDevice.Keyboard; device < InputFrame.PadCount; device++)
            {
                keys.Add(ControlBindings.Key(action, device));
            }
        }

        return keys.ToArray();
    }

    /// <summary>
    /// The live bindings take the rebinds of the settings now in use: a replay's while it plays (its keys went
    /// through them), the player's again after.
    /// </summary>
    private static void ReapplyRebinds()
    {
        if (ControlBindings.Live is InputBindings bindings)
        {
            bindings.ClearRebinds();
            ControlBindings.ApplyStored(bindings);
        }
    }

    /// <summary>
    /// FNV-1a over the bits of every contestant's position (player first, then the bots in holder order); 0 when no
    /// match runs. Called once a frame by the recorder and the playback; allocates nothing.
    /// </summary>
    public static ulong Digest()
    {
        GameManager? gm = GameManager.instance.Exists() ? GameManager.instance : null;
        if (gm == null)
        {
            return 0;
        }

        ulong h = 14695981039346656037UL;
        if (gm.player.Exists())
        {
            h = Mix(h, gm.player!.Transform.Position);
        }

        Transform? bots = gm.allAIHolder;
        if (bots != null && !bots.GameObject.IsDestroyed)
        {
            for (int i = 0; i < bots.ChildCount; i++)
            {
                h = Mix(h, bots.GetChild(i).Position);
            }
        }

        return h;
    }

    /// <summary>"won", "lost" or "none": the match's result as it stands.</summary>
    public static string Result()
    {
        GameManager? gm = GameManager.instance.Exists() ? GameManager.instance : null;
        return gm == null || !gm.gameDone ? NoResult : gm.gameWon ? "won" : "lost";
    }

    private static ulong Mix(ulong h, System.Numerics.Vector3 p)
    {
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
    }

    private static ulong Mix(ulong h, uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ ((bits >> (i * 8)) & 0xff)) * 1099511628211UL;
        }

        return h;
    }
}

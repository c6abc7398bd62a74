using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Watches one match of a running game from the outside: when play starts and the result is set (the
/// manager's own flags), how the scene is left (the menu loads after a loss; the ad break begins after a
/// win), and, at the moment of the result, how many bots crossed a "FinishLine" zone and how many fell:
/// entered an "OffGround" zone (counted by a <see cref="TriggerTally"/> it puts on every contestant) or went
/// out (deactivated, which is how a bot leaves the field). Call <see cref="AfterFrame"/> after every frame.
/// </summary>
internal sealed class MatchWatch : IDisposable
{
    public const string MenuScene = "MainMenu_5";

    private readonly EngineRuntime _runtime;
    private readonly GameManager _manager;
    private readonly Action<Scene> _onLoaded;
    private readonly float _loadTime;
    private TriggerTally? _playerTally;

    /// <summary>Starts watching the match whose manager is registered now (call right after its scene loaded).</summary>
    public MatchWatch(EngineRuntime runtime)
    {
        _runtime = runtime;
        _manager = GameManager.instance ?? throw new InvalidOperationException("No match manager is registered.");
        Mode = ModeOf(_manager);
        _loadTime = Time.GameTime;
        AttachTallies();
        _onLoaded = OnSceneLoaded;
        _runtime.SceneLoaded += _onLoaded;
    }

    /// <summary>The "GameType" value of the mode the manager turned on, or -1 for none.</summary>
    public int Mode { get; }

    public string ModeName => ModeNameOf(Mode);

    public int Frames { get; private set; }

    public bool Started { get; private set; }

    public bool ResultSet { get; private set; }

    /// <summary>The first result set (true: won).</summary>
    public bool FirstWon { get; private set; }

    /// <summary>The result standing when the scene was left (a later call replaces an earlier one).</summary>
    public bool FinalWon { get; private set; }

    public MatchExit Exit { get; private set; }

    /// <summary>The scene that loaded when the match was left that way, if any.</summary>
    public string? ExitScene { get; private set; }

    /// <summary>Game seconds from the load to the start of play.</summary>
    public float CountdownSeconds { get; private set; }

    /// <summary>Game seconds of play up to the result (or up to now while none is set).</summary>
    public float PlaySeconds { get; private set; }

    public int Bots { get; private set; }

    public int BotsFinished { get; private set; }

    public int BotsFell { get; private set; }

    /// <summary>Zone entries and outs of bots, counting a bot that fell again (the obstacle course sends it back).</summary>
    public int BotFalls { get; private set; }

    public int PlayerFalls { get; private set; }

    public bool Ended => Exit != MatchExit.None;

    public MatchOutcome Outcome => Classify(ResultSet, FinalWon, Exit);

    public static string ModeNameOf(int mode)
    {
        MatchMode entry = MatchModes.ForGameType(mode);
        return entry == MatchModes.None ? "none" : entry.Name.ToLowerInvariant();
    }

    /// <summary>
    /// The outcome from what was seen: a win must leave through the ad break and a loss through the menu;
    /// any other pairing is reported, not guessed.
    /// </summary>
    public static MatchOutcome Classify(bool resultSet, bool won, MatchExit exit) => exit switch
    {
        MatchExit.AdBreak => resultSet && won ? MatchOutcome.Won : MatchOutcome.Other,
        MatchExit.Menu => resultSet && !won ? MatchOutcome.Lost : MatchOutcome.Other,
        MatchExit.OtherScene => MatchOutcome.Other,
        _ => resultSet ? MatchOutcome.NoExit : MatchOutcome.NoEnd,
    };

    /// <summary>Reads the match after a frame; does nothing once the scene was left.</summary>
    public void AfterFrame()
    {
        if (Ended)
        {
            return;
        }

        Frames++;
        float now = Time.GameTime;
        if (!Started && _manager.GameStarted)
        {
            Started = true;
            CountdownSeconds = now - _loadTime;
        }

        if (Started && !ResultSet)
        {
            PlaySeconds = now - _loadTime - CountdownSeconds;
        }

        if (!ResultSet && _manager.gameDone)
        {
            ResultSet = true;
            FirstWon = _manager.gameWon;
            Count();
        }

        if (ResultSet)
        {
            FinalWon = _manager.gameWon;
        }

        if (AdService.State == AdBreakState.Showing)
        {
            Leave(MatchExit.AdBreak, null);
        }
    }

    /// <summary>Counts finishes and falls now (the result moment counts them itself).</summary>
    public void Count()
    {
        Transform? holder = _manager.allAIHolder;
        int bots = holder?.ChildCount ?? 0;
        int finished = 0;
        int fell = 0;
        int falls = 0;
        for (int i = 0; i < bots; i++)
        {
            GameObject bot = holder!.GetChild(i).GameObject;
            TriggerTally? tally = bot.GetComponent<TriggerTally>();
            int enters = tally?.OffGroundEnters ?? 0;
            bool outOfField = !bot.ActiveSelf;
            if (enters > 0 || outOfField)
            {
                fell++;
            }

            // A bot that goes out is deactivated by its own entry, which the tally then misses.
            falls += enters + (outOfField ? 1 : 0);
            if ((tally?.FinishEnters ?? 0) > 0)
            {
                finished++;
            }
        }

        Bots = bots;
        BotsFinished = finished;
        BotsFell = fell;
        BotFalls = falls;
        PlayerFalls = _playerTally?.OffGroundEnters ?? 0;
    }

    /// <summary>One line per contestant: where it is, whether it is active and steering, its zone entries (game seconds of play).</summary>
    public IEnumerable<string> Detail()
    {
        float start = _loadTime + CountdownSeconds;
        string At(float t) => float.IsNaN(t) ? "-" : (t - start).ToString("0.0", CultureInfo.InvariantCulture);
        string Line(GameObject c)
        {
            TriggerTally? t = c.GetComponent<TriggerTally>();
            Behaviour? steering = c.GetComponent<AI>();
            Vector3 p = c.Transform.Position;
            return string.Create(CultureInfo.InvariantCulture,
                $"    {c.Name,-8} {(c.ActiveSelf ? "active" : "out"),-6} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) steering {(steering == null ? "-" : steering.Enabled ? "on" : "off")}, " +
                $"off-ground {t?.OffGroundEnters ?? 0} (first {At(t?.FirstFall ?? float.NaN)}), finish {t?.FinishEnters ?? 0} (first {At(t?.FirstFinish ?? float.NaN)}), out at {At(t?.WentOut ?? float.NaN)}");
        }

        if (_manager.player != null)
        {
            yield return Line(_manager.player);
        }

        Transform? holder = _manager.allAIHolder;
        for (int i = 0; i < (holder?.ChildCount ?? 0); i++)
        {
            yield return Line(holder!.GetChild(i).GameObject);
        }
    }

    public void Dispose() => _runtime.SceneLoaded -= _onLoaded;

    private static int ModeOf(GameManager m) => m.Mode.GameType;

    private void AttachTallies()
    {
        _playerTally = _manager.player?.AddComponent<TriggerTally>();
        Transform? holder = _manager.allAIHolder;
        for (int i = 0; i < (holder?.ChildCount ?? 0); i++)
        {
            holder!.GetChild(i).GameObject.AddComponent<TriggerTally>();
        }
    }

    private void OnSceneLoaded(Scene scene) =>
        Leave(scene.Name == MenuScene ? MatchExit.Menu : MatchExit.OtherScene, scene.Name);

    private void Leave(MatchExit exit, string? scene)
    {
        if (Ended)
        {
            return;
        }

        if (ResultSet)
        {
            FinalWon = _manager.gameWon;
        }

        Exit = exit;
        ExitScene = scene;
        _runtime.SceneLoaded -= _onLoaded;
    }
}

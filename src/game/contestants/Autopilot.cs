using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Contestants;

/// <summary>
/// Plays the game unattended (soak runs, demos): in a match it steers the on-screen joystick toward the goal
/// its mode's entry names (<see cref="MatchMode.Autopilot"/>) and jumps now and then; in the menu it presses
/// Play. Runs after input, before the UI reads the joystick.
/// </summary>
public sealed class Autopilot : IEngineSystem
{
    private readonly NavMeshPath _path = new();
    // Room for a path across a whole course, so a long replan does not grow the list in play.
    private readonly List<Vector3> _corners = new(64);
    private float _replanTimer;
    private float _stuckTimer;
    private float _menuTimer;
    private float _jumpTimer;
    private bool _jumpHeld;
    private bool _wasShowing;
    private Transform? _guess;
    private Joystick? _stick;

    /// <summary>Its own generator, so its mistakes leave the game's draws as they are; seeded, so runs repeat.</summary>
    private System.Random _mind;

    /// <summary>An autopilot whose own choices (its memory-floor mistakes) follow the given seed: the run's seed.</summary>
    public Autopilot(int seed = 1)
    {
        Seed = seed;
        _mind = NewMind(seed);
    }

    /// <summary>The seed its own generator starts from, again at every scene load.</summary>
    public int Seed { get; }

    /// <summary>How often, after the pictures of a memory-floor round, it runs to a random tile instead of the target.</summary>
    public double MisrememberChance { get; set; } = 0.08;

    /// <summary>The tile it misremembered for this round's drop, or null when it goes for the target.</summary>
    internal Transform? Guess => _guess;

    /// <summary>After input (−1000), before the UI (100).</summary>
    public int Order => 50;

    /// <summary>
    /// Every scene starts it afresh (timers, path, its generator from its seed), so a match plays the same whatever
    /// came before it, and a replay that sets up a new autopilot repeats the recorded one.
    /// </summary>
    public void SceneLoaded()
    {
        _path.Clear();
        _corners.Clear();
        _replanTimer = 0f;
        _stuckTimer = 0f;
        _menuTimer = 0f;
        _jumpTimer = 0f;
        _jumpHeld = false;
        _wasShowing = false;
        _guess = null;
        _stick = null;
        _mind = NewMind(Seed);
    }

    // Its own generator on purpose (see _mind): the ban on new generators is for the game's rules.
#pragma warning disable RS0030
    private static System.Random NewMind(int seed) => new(seed);
#pragma warning restore RS0030

    /// <summary>The joystick of the scene just left must not keep that scene alive.</summary>
    public void SceneUnloaded() => _stick = null;

    public void BeginFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        GameManager? gm = GameManager.instance.Exists() ? GameManager.instance : null;
        if (gm == null)
        {
            PressPlayInMenu(dt);
            return;
        }

        _menuTimer = 0f;
        GameObject? player = gm.player;
        // Looked up once per scene: a search by name every frame costs more than steering.
        if (!_stick.Exists() || !_stick!.GameObject.ActiveInHierarchy)
        {
            _stick = GameObject.Find("Variable Joystick")?.GetComponent<Joystick>();
        }

        Joystick? stick = _stick;
        if (player == null || stick == null)
        {
            return;
        }

        Vector3 here = player.Transform.Position;
        Vector3 goal = Goal(gm, here, dt);
        Vector3 to = goal - here;
        to.Y = 0f;
        Vector3 cameraForward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        stick.Steering = to.LengthSquared() < 0.25f ? Vector2.Zero : ToStick(Vector3.Normalize(to), cameraForward);
        Jump(player, dt);
    }

    /// <summary>The joystick deflection that the player's input step turns into this world direction.</summary>
    public static Vector2 ToStick(Vector3 worldDirection, Vector3 cameraForward)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        Quaternion look = Quat.LookRotation(flat, Vector3.UnitY);
        Vector3 local = Vector3.Transform(worldDirection, Quaternion.Inverse(look));
        return new Vector2(local.X, local.Z);
    }

    private Vector3 Goal(GameManager gm, Vector3 here, float dt)
    {
        MatchMode mode = gm.Mode;

        // A mode whose flag the manager has lowered (the spinning jump, once won) is over: stand still.
        if (!mode.IsOn(gm))
        {
            return here;
        }

        switch (mode.Autopilot)
        {
            case AutopilotGoal.Tag:
                return TagGoal(gm, here);
            case AutopilotGoal.MemoryFloor:
                return MemoryFloorGoal(gm, here);
            case AutopilotGoal.Objective:
                return gm.objective != null ? PathGoal(here, gm.objective.Position, dt) : here;
            case AutopilotGoal.ArenaMiddle:
                return mode.HolderOf(gm)?.Transform.Position ?? here;
            default:
                return here;
        }
    }

    private Vector3 MemoryFloorGoal(GameManager gm, Vector3 here)
    {
        if (!gm.stateShowingCards && gm.tempTiles.Count > 0)
        {
            // Like a person, it sometimes misremembers and runs to some other tile.
            if (_wasShowing)
            {
                _wasShowing = false;
                _guess = _mind.NextDouble() < MisrememberChance ? AnyTile(gm) : null;
            }

            return _guess != null && !_guess.GameObject.IsDestroyed ? _guess.Position : gm.tempTiles[0].Position;
        }

        _wasShowing = true;

        // While the pictures show, wait in the middle of the floor.
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < gm.tempTiles.Count; i++)
        {
            sum += gm.tempTiles[i].Position;
        }

        return gm.tempTiles.Count > 0 ? sum / gm.tempTiles.Count : here;
    }

    private Transform? AnyTile(GameManager gm)
    {
        Transform? tiles = gm.tilesHolder;
        return tiles == null || tiles.ChildCount == 0 ? null : tiles.GetChild(_mind.Next(tiles.ChildCount));
    }

    private static Vector3 TagGoal(GameManager gm, Vector3 here)
    {
        bool holding = gm.player?.GetComponent<SharedController>()?.hasTag ?? false;
        Transform? bots = gm.allAIHolder;
        if (bots == null)
        {
            return here;
        }

        Vector3 best = here;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < bots.ChildCount; i++)
        {
            Transform bot = bots.GetChild(i);
            SharedController? c = bot.GameObject.GetComponent<SharedController>();
            if (!bot.GameObject.ActiveInHierarchy || c == null || c.hasTag == holding)
            {
                continue;
            }

            float sq = Vector3.DistanceSquared(bot.Position, here);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = bot.Position;
            }
        }

        if (!holding)
        {
            return best;
        }

        // Holding a tag: run from the nearest chaser, leaning back toward the middle of the arena.
        Vector3 centre = (gm.multiTagMapBounds[0] + gm.multiTagMapBounds[1]) * 0.5f;
        Vector3 away = here - best;
        away.Y = 0f;
        Vector3 home = centre - here;
        home.Y = 0f;
        Vector3 flee = (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX) * 6f;
        Vector3 goal = here + flee + (home * 0.15f);

        // Stay off the fence: a runner pinned against it is caught.
        Vector3 lo = Vector3.Min(gm.multiTagMapBounds[0], gm.multiTagMapBounds[1]);
        Vector3 hi = Vector3.Max(gm.multiTagMapBounds[0], gm.multiTagMapBounds[1]);
        return new Vector3(Math.Clamp(goal.X, lo.X, hi.X), goal.Y, Math.Clamp(goal.Z, lo.Z, hi.Z));
    }

    private Vector3 PathGoal(Vector3 here, Vector3 target, float dt)
    {
        _replanTimer -= dt;
        if (_replanTimer <= 0f || _corners.Count == 0)
        {
            _replanTimer = 0.5f;
            _corners.Clear();
            if (NavMesh.CalculatePath(here, target, _path))
            {
                _path.GetCorners(_corners);
            }
        }

        for (int i = 0; i < _corners.Count; i++)
        {
            Vector3 d = _corners[i] - here;
            d.Y = 0f;
            if (d.LengthSquared() > 1f)
            {
                return _corners[i];
            }
        }

        return target;
    }

    private void Jump(GameObject player, float dt)
    {
        CharacterController? controller = player.GetComponent<CharacterController>();
        if (controller == null)
        {
            return;
        }

        if (_jumpHeld)
        {
            controller.JumpRelease();
            _jumpHeld = false;
            return;
        }

        float speed = player.GetComponent<Engine.Physics.Rigidbody>()?.Velocity.Length() ?? 0f;
        _stuckTimer = speed < 0.5f ? _stuckTimer + dt : 0f;
        _jumpTimer -= dt;
        if (_stuckTimer > 0.8f || _jumpTimer <= 0f)
        {
            controller.JumpRequest();
            _jumpHeld = true;
            _stuckTimer = 0f;
            _jumpTimer = Random.Range(2.5f, 5f);
        }
    }

    private void PressPlayInMenu(float dt)
    {
        _menuTimer += dt;
        if (_menuTimer < 1.5f)
        {
            return;
        }

        _menuTimer = 0f;
        GameObject.Find("Play")?.GetComponent<Button>()?.OnClick.Invoke();
    }
}

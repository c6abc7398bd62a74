using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Hazards;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Throws contestants off every course and checks that the catch volumes take them: from every hazard of the
/// course (and its start grid, its goal and the corners of its bot area) at random speeds up to the limit in
/// random directions, headless and seeded. Each throw must end within the time limit: back at the start or
/// out by the course's rules, or, for a throw that never left the play volume, resting on the course (or, for
/// the player, across the finish line). Bots take the throws nine at a time in one match; each of the player's
/// throws runs alone. Prints <c>fling: N flings, C caught, slowest S s</c>; exits 1 when a throw was lost.
/// </summary>
internal static class FlingCommand
{
    /// <summary>Thrown from this far above a hazard's own position, metres.</summary>
    private const float Lift = 1.2f;

    [BenchCommand("fling", "contestants thrown from every hazard of each course, headless, seeded: --seed S (1) --per-point N (5) --max-speed V (40) --limit T (10) --mode M (all) --detail")]
    public static int Run(string[] args)
    {
        int seed = MatchArgs.Int(args, "--seed", 1);
        int perPoint = MatchArgs.Int(args, "--per-point", 5);
        float maxSpeed = (float)MatchArgs.Double(args, "--max-speed", 40);
        float limit = (float)MatchArgs.Double(args, "--limit", 10);
        int only = MatchArgs.Int(args, "--mode", -1);
        bool detail = MatchArgs.Flag(args, "--detail");

        var all = new List<FlingWatch>();
        for (int mode = 0; mode < 5; mode++)
        {
            if (only >= 0 && mode != only)
            {
                continue;
            }

            List<FlingWatch> done = Course(mode, seed, perPoint, maxSpeed, limit);
            all.AddRange(done);
            if (detail)
            {
                PrintCourse(mode, done);
            }
        }

        int caught = 0;
        float slowest = 0f;
        foreach (FlingWatch w in all)
        {
            if (w.Outcome != FlingOutcome.Lost)
            {
                caught++;
                slowest = MathF.Max(slowest, w.Seconds);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fling: {all.Count} flings, {caught} caught, slowest {slowest:0.00} s"));
        return caught == all.Count ? 0 : 1;
    }

    /// <summary>Every throw of one course, in batches of one match each.</summary>
    private static List<FlingWatch> Course(int mode, int seed, int perPoint, float maxSpeed, float limit)
    {
        var done = new List<FlingWatch>();
        List<FlingShot>? shots = null;
        int next = 0;
        for (int batch = 0; shots == null || next < shots.Count; batch++)
        {
            using var game = new HeadlessGame(seed + batch, autopilot: false, deterministic: true);
            game.LoadMatch(mode);
            GameManager manager = GameManager.instance!;
            int frames = 0;
            while (!manager.GameStarted && frames++ < 600)
            {
                game.Frame();
            }

            shots ??= Shots(manager, new System.Random((seed * 31) + mode), perPoint, maxSpeed);
            List<FlingWatch> watches = Throw(manager, shots, ref next);
            string scene = game.ActiveScene;
            int limitFrames = (int)MathF.Ceiling((limit + 1f) / HeadlessGame.FrameTime);
            for (int f = 0; f < limitFrames && !AllDone(watches); f++)
            {
                game.Frame();
                if (game.ActiveScene != scene || !GameManager.instance.Exists())
                {
                    break;
                }

                foreach (FlingWatch w in watches)
                {
                    w.AfterFrame(limit);
                }
            }

            foreach (FlingWatch w in watches)
            {
                w.SceneLeft();
            }

            done.AddRange(watches);
        }

        return done;
    }

    /// <summary>
    /// Starts the next batch of throws: one per bot, or the player's alone, since a throw of the player can end
    /// the match (out, or across a finish line) and with it every other throw in the air.
    /// </summary>
    private static List<FlingWatch> Throw(GameManager manager, List<FlingShot> shots, ref int next)
    {
        var watches = new List<FlingWatch>();
        if (shots[next].Player)
        {
            watches.Add(new FlingWatch(manager, manager.player!, shots[next++]));
            return watches;
        }

        Transform bots = manager.allAIHolder!;
        for (int bot = 0; bot < bots.ChildCount && next < shots.Count && !shots[next].Player; bot++)
        {
            watches.Add(new FlingWatch(manager, bots.GetChild(bot).GameObject, shots[next++]));
        }

        return watches;
    }

    /// <summary>The throws of a course: <paramref name="perPoint"/> from each point, one in ten taken by the player.</summary>
    private static List<FlingShot> Shots(GameManager manager, System.Random random, int perPoint, float maxSpeed)
    {
        var shots = new List<FlingShot>();
        foreach ((string name, Vector3 at) in Points(manager))
        {
            for (int i = 0; i < perPoint; i++)
            {
                float speed = (float)random.NextDouble() * maxSpeed;
                shots.Add(new FlingShot(name, at, Direction(random) * speed, Player: shots.Count % 10 == 0));
            }
        }

        return shots;
    }

    /// <summary>A uniform direction on the unit sphere.</summary>
    private static Vector3 Direction(System.Random random)
    {
        float z = (float)((random.NextDouble() * 2.0) - 1.0);
        float a = (float)(random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>
    /// Where throws start: above every hazard that acts on contestants (not the balls, the destroy walls or the
    /// finish lines, and not a part of another hazard), above the start grid and the goal, and above the corners
    /// and the middle of the mode's bot area when it has one.
    /// </summary>
    private static List<(string Name, Vector3 At)> Points(GameManager manager)
    {
        var points = new List<(string, Vector3)>();
        GameObject course = manager.Mode.HolderOf(manager)!;
        var obstacles = new List<Obstacle>();
        course.GetComponentsInChildren(obstacles);
        foreach (Obstacle o in obstacles)
        {
            if (!o.isBall && !o.isDestroyWall && !o.isFinishLine && !PartOfAnother(o.Transform, course.Transform))
            {
                points.Add((o.GameObject.Name, o.Transform.Position + (Vector3.UnitY * Lift)));
            }
        }

        var props = new List<Prop>();
        course.GetComponentsInChildren(props);
        foreach (Prop p in props)
        {
            if (!PartOfAnother(p.Transform, course.Transform))
            {
                points.Add((p.GameObject.Name, p.Transform.Position + (Vector3.UnitY * Lift)));
            }
        }

        CourseStart? start = course.GetComponent<CourseStart>();
        if (start?.grid != null)
        {
            points.Add(("start grid", start.grid.Position + (Vector3.UnitY * Lift)));
        }

        CourseObjective? goal = course.GetComponent<CourseObjective>();
        if (goal?.goal != null)
        {
            points.Add(("goal", goal.goal.Position + (Vector3.UnitY * Lift)));
        }

        Vector3[]? bounds = manager.Mode == MatchModes.MultiTag ? manager.multiTagMapBounds
            : manager.Mode == MatchModes.MemoryFloor ? manager.fallingFloorMapBounds
            : manager.Mode == MatchModes.SpinningJump ? manager.spinningJumpMapBounds
            : null;
        if (bounds is { Length: 2 })
        {
            Vector3 a = bounds[0];
            Vector3 b = bounds[1];
            points.Add(("area middle", new Vector3((a.X + b.X) / 2f, Lift, (a.Z + b.Z) / 2f)));
            points.Add(("area corner 1", new Vector3(a.X, Lift, a.Z)));
            points.Add(("area corner 2", new Vector3(a.X, Lift, b.Z)));
            points.Add(("area corner 3", new Vector3(b.X, Lift, a.Z)));
            points.Add(("area corner 4", new Vector3(b.X, Lift, b.Z)));
        }

        return points;
    }

    /// <summary>Whether a parent below the course carries a hazard of its own (a hammer's head, a tree's dropper).</summary>
    private static bool PartOfAnother(Transform t, Transform course)
    {
        for (Transform? p = t.Parent; p != null && p != course; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Obstacle>() != null || p.GameObject.GetComponent<Prop>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static bool AllDone(List<FlingWatch> watches)
    {
        foreach (FlingWatch w in watches)
        {
            if (!w.Done)
            {
                return false;
            }
        }

        return true;
    }

    private static void PrintCourse(int mode, List<FlingWatch> done)
    {
        var counts = new int[6];
        float slowest = 0f;
        foreach (FlingWatch w in done)
        {
            counts[(int)w.Outcome]++;
            slowest = w.Outcome == FlingOutcome.Lost ? slowest : MathF.Max(slowest, w.Seconds);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mode {mode} ({MatchWatch.ModeNameOf(mode)}): {done.Count} flings, back to start {counts[(int)FlingOutcome.BackToStart]}, out {counts[(int)FlingOutcome.Out]}, back on the course {counts[(int)FlingOutcome.InPlay]}, finished {counts[(int)FlingOutcome.Finished]}, lost {counts[(int)FlingOutcome.Lost]}, slowest {slowest:0.00} s"));
        foreach (FlingWatch w in done)
        {
            if (w.Outcome == FlingOutcome.Lost)
            {
                Vector3 v = w.Shot.Velocity;
                Vector3 e = w.EndPosition;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  lost: {(w.Shot.Player ? "player" : "bot")} from {w.Shot.From} at ({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0}) m/s, after {w.Seconds:0.0} s at ({e.X:0.0}, {e.Y:0.0}, {e.Z:0.0}) moving at {w.EndSpeed:0.0} m/s"));
            }
        }
    }
}

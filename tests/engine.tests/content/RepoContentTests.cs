/*
 * Checks the repository's real content, and the component and asset types open to it, against the
 * loader. One test walks the content folders and loads each file it finds. Two exercise the type
 * check, first over the engine and game assemblies, then on a type made to fail it. Another plays
 * the demo scene at a fixed frame time and compares motion, spawn counts and log lines, and the
 * last covers how the content root is found.
 */
using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Demos;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Content;

/// <summary>The repository's own content and the types the engine and game offer to it.</summary>
public sealed class RepoContentTests
{
    private static string RepoContent => ContentPaths.FindRoot() ?? throw new InvalidOperationException("No content root found from the test run.");

    [Fact]
    public void Every_scene_template_and_asset_under_content_loads_with_its_references_resolved()
    {
        var source = new ContentSceneSource(RepoContent);
        Assert.Contains("demo", source.BuildList);
        int loaded = 0;
        foreach ((string folder, string suffix) in new[] { ("scenes", ".scene.json"), ("templates", ".template.json"), ("assets", ".asset.json") })
        {
            string dir = Path.Combine(source.Root, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (string file in Directory.GetFiles(dir, "*" + suffix, SearchOption.AllDirectories))
            {
                // A file's content name is its path below the folder, with forward slashes and no
                // suffix: a\b.scene.json under scenes becomes a/b.
                string name = Path.GetRelativePath(dir, file).Replace('\\', '/')[..^suffix.Length];
                switch (folder)
                {
                    case "scenes":
                        Assert.NotEmpty(source.Build(name));
                        break;
                    case "templates":
                        Assert.False(source.GetTemplate(name).IsLive);
                        break;
                    default:
                        Assert.Equal(name, source.GetAsset<DataAsset>(name).Name);
                        break;
                }

                loaded++;
            }
        }

        // Guards against a walk that found little or nothing: with one scene in the build list, at
        // least two files must have loaded.
        Assert.True(loaded >= source.BuildList.Count + 1);
    }

    [Fact]
    public void Every_engine_and_game_component_and_data_asset_can_be_built_by_the_loader()
    {
        var assemblies = new[] { typeof(ContentSceneSource).Assembly, typeof(Spinner).Assembly };
        var problems = new List<string>();
        var checkedTypes = new List<Type>();
        foreach (Type t in ContentTypes.ComponentTypes.Concat(ContentTypes.DataAssetTypes))
        {
            // The registry is static and other tests add this assembly's types to it, so types
            // from outside the engine and game are skipped, among them Unloadable, which is meant
            // to fail.
            if (!assemblies.Contains(t.Assembly))
            {
                continue;
            }

            checkedTypes.Add(t);
            ContentTypes.Check(t, problems);
            try
            {
                // A missing parameterless constructor gives MissingMethodException, and one that
                // throws is wrapped in TargetInvocationException. Both are added to the list, so
                // one run reports all such types together.
                Activator.CreateInstance(t);
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                problems.Add($"{t.FullName}: constructing it failed: {e.InnerException?.Message ?? e.Message}");
            }
        }

        // Without this, an empty registry would pass with no problems.
        Assert.Contains(typeof(Spinner), checkedTypes);
        Assert.Empty(problems);
    }

    /// <summary>What the check above must reject.</summary>
    public sealed class Unloadable : Component
    {
        public Action? callback;
        public Dictionary<string, int> table = new();
        public List<Action> callbacks = new();

        /// <summary>
        /// The same type as callback, yet exempted by the attribute: the four expected problems are
        /// the constructor and the other three fields.
        /// </summary>
        [ContentIgnore]
        public Action? ignored;

        public Unloadable(int seed) => _ = seed;
    }

    [Fact]
    public void The_type_check_reports_constructors_and_member_types_the_loader_cannot_fill()
    {
        var problems = new List<string>();
        ContentTypes.Check(typeof(Unloadable), problems);
        Assert.True(problems.Count == 4, string.Join("\n", problems));
        // The indexes also fix the order of the report: the constructor first, then the members as
        // declared.
        Assert.Contains("no public parameterless constructor", problems[0], StringComparison.Ordinal);
        Assert.EndsWith(".callback: content cannot set a member of type System.Action; mark run-time state [ContentIgnore]", problems[1], StringComparison.Ordinal);
        Assert.Contains(".table:", problems[2], StringComparison.Ordinal);
        Assert.Contains(".callbacks:", problems[3], StringComparison.Ordinal);
    }

    [Fact]
    public void The_demo_scene_spins_spawns_removes_and_counts()
    {
        // Frames of 1/8 s keep the game clock exact. The spawner starts in the first frame (0.125 s), so copies
        // come at 0.625, 1.125, 1.625, 2.125 and 2.625 s, and the first is removed 2 s after it came.
        using var run = new SceneRunner(frameTime: 0.125f, scenes: new ContentSceneSource(RepoContent));
        run.Load("demo");
        Transform turntable = GameObject.Find("Turntable")!.Transform;
        var spawner = GameObject.Find("Spawner")!.GetComponent<Spawner>()!;
        Vector3 left = turntable.Find("Left Muzzle")!.Position;

        // 24 frames of 0.125 s make 3 s, so at 45 degrees a second the turntable has turned 135
        // degrees.
        run.Step(24);
        Vector3 expected = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 45f * 3f, 0));
        Assert.True(Vector3.Distance(expected, turntable.Forward) < 1e-3f, $"forward {turntable.Forward}, expected {expected}");
        Assert.NotEqual(left, turntable.Find("Left Muzzle")!.Position);

        Assert.Equal(5, spawner.Spawned);
        // The first copy, made at 0.625 s, went at 2.625 s; the second, made at 1.125 s, is due at
        // 3.125 s, after the last frame.
        Assert.Equal(4, spawner.Alive);
        Assert.Equal(4, run.Runtime.Objects.Count(o => o.Name == "Crate" && o.ActiveInHierarchy));
        Assert.Equal(new[] { "Demo: 1 s, 1 spawned, 1 alive", "Demo: 2 s, 3 spawned, 3 alive", "Demo: 3 s, 5 spawned, 4 alive" }, run.Lines(LogLevel.Info));
    }

    [Fact]
    public void The_content_root_is_found_from_the_test_run_or_given_by_path()
    {
        string root = RepoContent;
        Assert.True(File.Exists(Path.Combine(root, "scenes", "demo.scene.json")));
        Assert.Equal(root, ContentPaths.FindRoot(root));
        Assert.Equal(root, ContentPaths.FindRoot(Path.GetDirectoryName(root)));
        Assert.Equal(ContentLoaderTests.Cases, ContentPaths.FindRoot(ContentLoaderTests.Cases));
        // A given path may be the root or the folder that holds it, but a folder inside the root
        // gives null: no search goes upward from it.
        Assert.Null(ContentPaths.FindRoot(Path.Combine(root, "scenes")));
    }
}

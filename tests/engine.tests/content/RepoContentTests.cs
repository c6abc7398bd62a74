using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Content;

/// <summary>The types the engine offers to content, and where the repository's content is found.</summary>
public sealed class RepoContentTests
{
    private static string RepoContent => ContentPaths.FindRoot() ?? throw new InvalidOperationException("No content root found from the test run.");

    [Fact]
    public void Every_engine_component_and_data_asset_can_be_built_by_the_loader()
    {
        var checkedTypes = new List<Type>();
        List<string> problems = LoaderTypeCheck.Problems(typeof(ContentSceneSource).Assembly, checkedTypes);
        Assert.Contains(typeof(Rigidbody), checkedTypes);
        Assert.Empty(problems);
    }

    /// <summary>What the check above must reject.</summary>
    public sealed class Unloadable : Component
    {
        public Action? callback;
        public Dictionary<string, int> table = new();
        public List<Action> callbacks = new();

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
        Assert.Contains("no public parameterless constructor", problems[0], StringComparison.Ordinal);
        Assert.EndsWith(".callback: content cannot set a member of type System.Action; mark run-time state [ContentIgnore]", problems[1], StringComparison.Ordinal);
        Assert.Contains(".table:", problems[2], StringComparison.Ordinal);
        Assert.Contains(".callbacks:", problems[3], StringComparison.Ordinal);
    }

    [Fact]
    public void The_content_root_is_found_from_the_test_run_or_given_by_path()
    {
        string root = RepoContent;
        Assert.True(File.Exists(Path.Combine(root, "scenes", "demo.scene.json")));
        Assert.Equal(root, ContentPaths.FindRoot(root));
        Assert.Equal(root, ContentPaths.FindRoot(Path.GetDirectoryName(root)));
        Assert.Equal(ContentLoaderTests.Cases, ContentPaths.FindRoot(ContentLoaderTests.Cases));
        Assert.Null(ContentPaths.FindRoot(Path.Combine(root, "scenes")));
    }
}

/*
 * Loads the repository's real content through ContentSceneSource and checks that the loader can
 * build the game's types. Content files are found by walking the folders, so a new scene, template
 * or asset is covered without a change here.
 */
using Bumblefest.Engine.Content;
using Bumblefest.Game.Demos;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests;

/// <summary>The repository's content and the game's types offered to it: everything loads, every type can be built.</summary>
public sealed class RepoContentTests
{
    /// <summary>
    /// Throws when no root is found, so a run outside the repository stops with a clear message.
    /// </summary>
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
                // The loader's name for a file is its path below the folder, with forward slashes
                // and no suffix: scenes/a/b.scene.json becomes a/b.
                string name = Path.GetRelativePath(dir, file).Replace('\\', '/')[..^suffix.Length];
                switch (folder)
                {
                    case "scenes":
                        Assert.NotEmpty(source.Build(name));
                        break;
                    case "templates":
                        // A template must load without becoming a live object.
                        Assert.False(source.GetTemplate(name).IsLive);
                        break;
                    default:
                        Assert.Equal(name, source.GetAsset<DataAsset>(name).Name);
                        break;
                }

                loaded++;
            }
        }

        // Guards against a walk that found too little: with 3 scenes in the build list, at least 4
        // files must have loaded.
        Assert.True(loaded >= source.BuildList.Count + 1);
    }

    [Fact]
    public void Every_game_component_and_data_asset_can_be_built_by_the_loader()
    {
        var checkedTypes = new List<Type>();
        List<string> problems = LoaderTypeCheck.Problems(typeof(Spinner).Assembly, checkedTypes);
        // Shows that the check really reached the game's types, since an empty problem list could
        // also mean that nothing was checked.
        Assert.Contains(typeof(Spinner), checkedTypes);
        Assert.Empty(problems);
    }
}

using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The More panel reads the build list when the menu opens: scenes appended later show up by themselves, up to the panel's places.</summary>
public sealed class ScenePickerTests
{
    /// <summary>The repository's scenes with more names appended to the build list.</summary>
    private sealed class LongerBuildList : ISceneSource
    {
        private readonly ContentSceneSource _inner;
        private readonly List<string> _build;

        public LongerBuildList(int extra)
        {
            _inner = new ContentSceneSource(ContentPaths.FindRoot()!);
            _build = new List<string>(_inner.BuildList);
            for (int i = 0; i < extra; i++)
            {
                _build.Add($"late_{i}");
            }
        }

        public IReadOnlyList<string> BuildList => _build;

        public IReadOnlyList<GameObject> Build(string sceneName) => _inner.Build(sceneName);
    }

    // As many scenes appended as the panel has free places, give or take one.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Appended_scenes_get_buttons_in_build_order_and_those_past_the_panels_places_are_named_in_a_warning(int beyondFree, bool overflow)
    {
        GameModule.Register();
        var shippedList = new ContentSceneSource(ContentPaths.FindRoot()!).BuildList;
        var probe = new ScenePicker();
        int free = (probe.columns * probe.rows) - (shippedList.Count - 2);
        int extra = free + beyondFree;
        using var run = new SceneRunner(scenes: new LongerBuildList(extra));
        MainMenuManager.instance = null;
        run.Load("MainMenu_5");
        run.Step();
        ScenePicker picker = run.Runtime.Objects.First(o => o.Name == "Canvas").GetComponent<ScenePicker>()!;

        int shipped = run.Runtime.SceneSource!.BuildList.Count - extra - 2;
        int places = picker.columns * picker.rows;
        Assert.Equal(Math.Min(shipped + extra, places), picker.Offered.Count);
        Assert.Equal("late_0", picker.Offered[shipped]);
        Assert.Equal(overflow, run.Lines(LogLevel.Warning).Exists(l => l.Contains($"from 'late_{places - shipped}' on they are not offered", StringComparison.Ordinal)));
        Assert.Equal(picker.Offered.Count, picker.grid!.ChildCount);
        Assert.Equal("Scene late_0", picker.grid.GetChild(shipped).GameObject.Name);
    }
}

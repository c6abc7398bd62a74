/*
 * Follows AdsManager from a request for a video ad to the loading of the match scene, using scenes
 * built in code. The constructor registers the scenes and creates the runner; tests then load the
 * menu, wait for the ad service, show an ad through AdsManager.instance and step until the active
 * scene changes. The last two tests go round the manager, to a direct AdService call and to
 * SceneLoader.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// xUnit creates a new instance for each test, so the scene list, the runner and the load counter
/// start fresh, and Dispose ends the runner afterwards.
/// </summary>
public sealed class AdsManagerTests : IDisposable
{
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly CodeScenes _scenes = new();
    private readonly SceneRunner _run;
    private int _matchLoads;

    /// <summary>
    /// The order of registration sets the build indexes, from 0 for the menu to 4 for "four".
    /// Inserting a scene earlier would shift what LoadScene3 reaches.
    /// </summary>
    public AdsManagerTests()
    {
        _scenes.Add("MainMenu_5", () => new[] { Ads("Ads (menu)") })
            .Add(Match, () =>
            {
                // The factory runs when the scene is loaded, so this counts loads of the match.
                _matchLoads++;
                return new[] { Ads("Ads (match)"), CodeScenes.Detached("Arena") };
            })
            .Add("two", () => new[] { CodeScenes.Detached("two") })
            .Add("three", () => new[] { CodeScenes.Detached("three") })
            .Add("four", () => new[] { CodeScenes.Detached("four") });
        _run = new SceneRunner(scenes: _scenes);
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    private static GameObject Ads(string name)
    {
        GameObject go = CodeScenes.Detached(name, typeof(AdsManager));
        go.GetComponent<AdsManager>()!.gameId = "1234567";
        return go;
    }

    /// <summary>
    /// Needs a loaded scene with a manager in it. The wait is limited to 120 frames, since asking
    /// too early would do nothing.
    /// </summary>
    private void ReadyAndShow()
    {
        _run.StepUntil(AdService.IsReady, 120, "the ad to load");
        AdsManager.instance!.ShowVideoAd();
        Assert.Equal(AdBreakState.Showing, AdService.State);
    }

    [Fact]
    public void The_first_manager_survives_and_a_later_duplicate_removes_itself()
    {
        _run.Load("MainMenu_5");
        AdsManager first = AdsManager.instance!;
        _run.Load(Match);
        _run.Step();
        Assert.Same(first, AdsManager.instance);
        Assert.Single(_run.Runtime.Objects, o => o.GetComponent<AdsManager>() != null);
        // Both scenes bring a manager, and the name shows that the one left is from the menu,
        // carried over the scene change.
        Assert.Equal("Ads (menu)", AdsManager.instance!.Name);
    }

    [Fact]
    public void Asking_before_the_service_is_ready_does_nothing_at_all()
    {
        _run.Load("MainMenu_5");
        _run.Step();
        int lines = _run.Log.Count;
        AdsManager.instance!.ShowVideoAd();
        _run.Step();
        Assert.NotEqual(AdBreakState.Showing, AdService.State);
        Assert.Equal("MainMenu_5", SceneManager.GetActiveScene().Name);
        // An unchanged log shows that the early request is not even reported.
        Assert.Equal(lines, _run.Log.Count);
    }

    [Theory]
    [InlineData(false, 5.0f)]
    [InlineData(true, 2.0f)]
    public void A_break_that_finishes_or_is_skipped_loads_the_match(bool skip, float atLeastSeconds)
    {
        _run.Load("MainMenu_5");
        ReadyAndShow();
        // Unscaled time is used because the ad break sets the time scale to 0, which would stop
        // scaled time from advancing.
        float began = Time.UnscaledTime;
        if (skip)
        {
            _run.StepSeconds(1f);
            Assert.False(AdService.Skip(), "not skippable in its first two seconds");
            // Brings the break to 2.5 seconds, past the two in which skipping is refused, so
            // Escape now ends it well before the full five.
            _run.StepSeconds(1.5f);
            _run.Press(KeyCode.Escape);
        }

        _run.StepUntil(() => SceneManager.GetActiveScene().Name == Match, 600, "the match scene to load");
        Assert.InRange(Time.UnscaledTime - began, atLeastSeconds, skip ? 2.6f : 5.1f);
        // The end of a break must load the match once, not repeatedly over the following frames.
        Assert.Equal(1, _matchLoads);
    }

    [Theory]
    [InlineData(ShowResult.Failed)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Finished)]
    public void Every_result_loads_the_match(ShowResult result)
    {
        _run.Load("MainMenu_5");
        // Hands the result straight to the manager with no ad shown, so even a failed ad must lead
        // on to the match.
        AdsManager.instance!.HandleAdResult(result);
        _run.Step();
        Assert.Equal(Match, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_showing_asked_of_a_service_that_is_not_ready_fails_at_once()
    {
        ShowResult? seen = null;
        // Nothing has initialised the service here. The callback has to run inside Show, as no
        // frame is stepped before the result is checked.
        AdService.Show("video", new ShowOptions { ResultCallback = r => seen = r });
        Assert.Equal(ShowResult.Failed, seen);
        Assert.Equal(AdBreakState.Uninitialized, AdService.State);
    }

    [Fact]
    public void Scene_loader_loads_by_build_index()
    {
        _run.Load("MainMenu_5");
        var loader = _run.Create("loader").AddComponent<SceneLoader>();
        loader.LoadScene3();
        _run.Step();
        Assert.Equal(new Scene("three", 3), SceneManager.GetActiveScene());
    }
}

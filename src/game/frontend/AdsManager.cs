using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Ads;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The one ad manager of the process: initialises the video-ad service, shows the "video" break when asked
/// and the service is ready, and loads the match scene when the break ends, however it ended.
/// </summary>
public sealed class AdsManager : Behaviour, IAdServiceListener
{
    public static AdsManager? instance;

    /// <summary>The ad service's game identifier (a numeric string; set in the scene).</summary>
    public string gameId = string.Empty;

    private string placement;
    private readonly Action<ShowResult> _handleAdResult;

    public AdsManager()
    {
        placement = "video";
        _handleAdResult = HandleAdResult;
    }

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }

        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        AdService.Initialize(gameId);
        ShowVideoAd();
    }

    /// <summary>Shows the "video" break if the service is ready; otherwise does nothing.</summary>
    public void ShowVideoAd()
    {
        if (!AdService.IsReady())
        {
            return;
        }

        var options = new ShowOptions { ResultCallback = _handleAdResult };
        AdService.Show(placement, options);
    }

    internal void HandleAdResult(ShowResult result)
    {
        _ = result;
        SceneManager.LoadScene("Bumblefest_Quillmor_Map_76");
    }

    public void OnAdReady(string placementId) => Debug.Log("OnAdReady is not implemented.");

    public void OnAdError(string message) => Debug.Log("OnAdError is not implemented.");

    public void OnAdStarted(string placementId) => Debug.Log("OnAdStarted is not implemented.");

    public void OnAdFinished(string placementId, ShowResult result)
    {
        Debug.Log("VIDEO AD FINISHED");
        if (result is ShowResult.Failed or ShowResult.Skipped or ShowResult.Finished)
        {
            Debug.Log("LOAD NEXT SCENE");
        }
    }
}

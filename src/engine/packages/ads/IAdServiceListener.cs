namespace Bumblefest.Engine.Packages.Ads;

/// <summary>Listener contract of the ad service; a registered listener hears about every placement.</summary>
public interface IAdServiceListener
{
    void OnAdReady(string placementId);

    void OnAdError(string message);

    void OnAdStarted(string placementId);

    void OnAdFinished(string placementId, ShowResult result);
}

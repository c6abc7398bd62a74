using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Packages.Ads;

/// <summary>Drives the ad service once per frame, after LateUpdate, in whichever runtime uses it.</summary>
public sealed class AdServiceSystem : IEngineSystem
{
    public void LateFrame() => AdService.Tick();
}

using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Replays;

/// <summary>
/// "Watch last match": a click plays the newest kept replay (<see cref="WatchReplay.Last"/>). The button can only be
/// pressed while a replay is kept, checked when the menu starts.
/// </summary>
public sealed class WatchReplayButton : Behaviour
{
    public Button? button;

    private readonly Action _watch;

    public WatchReplayButton() => _watch = Watch;

    protected override void Start()
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = ReplayLibrary.Last != null;
        button.OnClick.AddListener(_watch);
    }

    private void Watch() => WatchReplay.Last();
}

using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Effects;

/// <summary>Shows <see cref="text"/> in <see cref="label"/> while the game runs slower than normal (but is not frozen).</summary>
public sealed class SlowMotionLabel : Behaviour
{
    public Label? label;

    public string text = "SLOW MOTION";

    // Unknown until the first frame writes the label, whichever way it starts.
    private bool? _shown;

    protected override void Update()
    {
        bool slow = Time.TimeScale > 0f && Time.TimeScale < 1f;
        if (label != null && slow != _shown)
        {
            _shown = slow;
            label.Text = slow ? text : string.Empty;
        }
    }
}

using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Put on a contestant by <see cref="MatchWatch"/>: counts the "OffGround" and "FinishLine" zones it enters and
/// notes when it was first in each and when it was deactivated. It only counts; the contestant's own rules
/// decide what an entry does. An entry that deactivates the contestant (a bot going out) reaches it no more,
/// so the watch also counts inactive bots as fallen.
/// </summary>
internal sealed class TriggerTally : Behaviour
{
    public int OffGroundEnters { get; private set; }

    public int FinishEnters { get; private set; }

    /// <summary>Game time of the first "OffGround" entry, or NaN.</summary>
    public float FirstFall { get; private set; } = float.NaN;

    /// <summary>Game time of the first "FinishLine" entry, or NaN.</summary>
    public float FirstFinish { get; private set; } = float.NaN;

    /// <summary>Game time at which the contestant was last deactivated, or NaN.</summary>
    public float WentOut { get; private set; } = float.NaN;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("OffGround"))
        {
            OffGroundEnters++;
            FirstFall = float.IsNaN(FirstFall) ? Time.GameTime : FirstFall;
        }
        else if (other.CompareTag("FinishLine"))
        {
            FinishEnters++;
            FirstFinish = float.IsNaN(FirstFinish) ? Time.GameTime : FirstFinish;
        }
    }

    protected override void OnDisable() => WentOut = Time.GameTime;
}

using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Tests.Hazards;

/// <summary>
/// The shots seen over a run, one entry per life. Cannons reuse a destroyed shot's object for a later shot, so an
/// object seen live again after it was gone is a new shot, not the old one still flying. Fed once a frame with the
/// shots that are live then.
/// </summary>
internal sealed class ShotLives
{
    private readonly List<Life> _all = new();
    private readonly List<Life> _live = new();

    /// <summary>Every life in the order the shots appeared.</summary>
    public IReadOnlyList<Life> All => _all;

    /// <summary>The lives still going as of the last frame seen.</summary>
    public IReadOnlyList<Life> Live => _live;

    /// <summary>Ends the lives of shots no longer live and starts one for each shot not seen live before; returns the new ones.</summary>
    public List<Life> See(List<GameObject> live, int frame)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            Life life = _live[i];
            if (!live.Contains(life.Shot))
            {
                life.Destroyed = life.Shot.IsDestroyed;
                life.Ended = true;
                _live.RemoveAt(i);
            }
        }

        var started = new List<Life>();
        foreach (GameObject shot in live)
        {
            if (!_live.Exists(l => l.Shot == shot))
            {
                var life = new Life(shot, frame);
                _all.Add(life);
                _live.Add(life);
                started.Add(life);
            }
        }

        return started;
    }

    /// <summary>One shot: its object for that life, the frame it was first seen, and how it ended.</summary>
    internal sealed class Life(GameObject shot, int firedAt)
    {
        public GameObject Shot { get; } = shot;

        public int FiredAt { get; } = firedAt;

        /// <summary>Left the live shots.</summary>
        public bool Ended { get; set; }

        /// <summary>Left them by being destroyed.</summary>
        public bool Destroyed { get; set; }
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// Reads how a match stands, for the screen: who is still in play and the player's place in a race. It only
/// reads the manager and the contestants, and allocates nothing after it is made (make it in a Start).
/// A place is by distance left to the goal along the course, measured on the line from the course's start
/// grid to the manager's objective; both race courses run along that line, bends and all.
/// </summary>
public sealed class MatchStandings
{
    private readonly GameManager _manager;
    private readonly Transform? _player;
    private readonly Transform[] _bots;
    private readonly Vector3 _start;
    private readonly Vector3 _along;
    private readonly float _length;

    public MatchStandings(GameManager manager)
    {
        _manager = manager;
        _player = manager.player?.Transform;
        Transform? holder = manager.allAIHolder;
        _bots = new Transform[holder?.ChildCount ?? 0];
        for (int i = 0; i < _bots.Length; i++)
        {
            _bots[i] = holder!.GetChild(i);
        }

        Transform? grid = manager.Mode.HolderOf(manager)?.GetComponent<CourseStart>()?.grid;
        _start = grid?.Position ?? _player?.Position ?? Vector3.Zero;
        Vector3 goal = manager.objective?.Position ?? _start;
        Vector3 line = (goal - _start) with { Y = 0f };
        _length = line.Length();
        _along = _length > 1e-3f ? line / _length : Vector3.UnitZ;
    }

    /// <summary>Every contestant of the match, the player and the bots.</summary>
    public int FieldSize => _bots.Length + (_player != null ? 1 : 0);

    /// <summary>Contestants not out: the active bots, and the player unless the match is lost.</summary>
    public int InPlay
    {
        get
        {
            int n = _player != null && !(_manager.gameDone && !_manager.gameWon) ? 1 : 0;
            foreach (Transform bot in _bots)
            {
                n += bot.GameObject.ActiveSelf ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The player's place among the contestants in play (1: nobody nearer the goal); 0 without a player.</summary>
    public int Place
    {
        get
        {
            if (_player == null)
            {
                return 0;
            }

            float mine = Left(_player.Position);
            int place = 1;
            foreach (Transform bot in _bots)
            {
                place += bot.GameObject.ActiveSelf && Left(bot.Position) < mine ? 1 : 0;
            }

            return place;
        }
    }

    /// <summary>Metres left to the goal along the course; below zero past it.</summary>
    public float Left(Vector3 position) => _length - Vector3.Dot(position - _start, _along);
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Throws one contestant and watches, from the outside, what the game's rules do with it: an "OffGround" entry
/// on the obstacle course (counted by a <see cref="TriggerTally"/>), going out (a bot deactivated, the player's
/// loss set), the player's win (thrown across a finish line), or coming down on the course and resting on it
/// for half a second (upright or knocked over, pushed about by the others or not). Its
/// movement controller is switched off for the throw, as a stun does, so nothing steers it out of the air.
/// </summary>
internal sealed class FlingWatch
{
    /// <summary>Frames a body must stay on a floor before it counts as back in play.</summary>
    private const int StandFrames = 30;

    /// <summary>Vertical speed below which a body on a floor counts as resting on it, m/s.</summary>
    private const float RestSpeed = 1f;

    /// <summary>From the capsule's centre to what it stands on is 0.9 m; a little more for slopes.</summary>
    private const float FloorProbe = 1.3f;

    private readonly GameManager _manager;
    private readonly GameObject _body;
    private readonly Rigidbody? _rb;
    private readonly TriggerTally _tally;
    private readonly bool _sendsBack;
    private readonly int _groundLayer = LayerMask.NameToLayer("Ground");
    private readonly float _start;
    private int _standing;
    private float _firstStood = float.NaN;

    public FlingWatch(GameManager manager, GameObject body, FlingShot shot)
    {
        _manager = manager;
        _body = body;
        Shot = shot;
        _rb = body.GetComponent<Rigidbody>();
        _tally = body.GetComponent<TriggerTally>() ?? body.AddComponent<TriggerTally>();
        _sendsBack = manager.Mode == MatchModes.ObstacleCourse;
        _start = Time.GameTime;
        StartEnters = _tally.OffGroundEnters;
        ContestantControls.EnableMovement(body, false);
        body.Transform.Position = shot.Position;
        if (_rb != null)
        {
            _rb.Velocity = shot.Velocity;
        }
    }

    public FlingShot Shot { get; }

    public FlingOutcome Outcome { get; private set; }

    /// <summary>Game seconds from the throw to the outcome (to the limit when lost).</summary>
    public float Seconds { get; private set; }

    /// <summary>Where the body was when the outcome was decided.</summary>
    public Vector3 EndPosition { get; private set; }

    private int StartEnters { get; }

    public bool Done => Outcome != FlingOutcome.Pending;

    /// <summary>Reads the body after a frame; past <paramref name="limit"/> seconds an undecided throw is lost.</summary>
    public void AfterFrame(float limit)
    {
        if (Done)
        {
            return;
        }

        float now = Time.GameTime - _start;
        bool player = _body.CompareTag("Player");
        if (player ? _manager.gameDone && !_manager.gameWon : !_body.ActiveSelf)
        {
            Decide(FlingOutcome.Out, now);
        }
        else if (player && _manager.gameDone)
        {
            Decide(FlingOutcome.Finished, now);
        }
        else if (_sendsBack && _tally.OffGroundEnters > StartEnters)
        {
            Decide(FlingOutcome.BackToStart, now);
        }
        else if (Standing())
        {
            if (float.IsNaN(_firstStood))
            {
                _firstStood = now;
            }

            if (++_standing >= StandFrames)
            {
                Decide(FlingOutcome.InPlay, _firstStood);
            }
        }
        else
        {
            _standing = 0;
            _firstStood = float.NaN;
            if (now > limit)
            {
                Decide(FlingOutcome.Lost, now);
            }
        }
    }

    /// <summary>The match scene went away before the throw was decided.</summary>
    public void SceneLeft()
    {
        if (!Done)
        {
            Outcome = FlingOutcome.Lost;
            Seconds = Time.GameTime - _start;
        }
    }

    /// <summary>
    /// Resting on a floor ("Ground") or on something a player can see (a fence, a post): not on the top of an
    /// invisible guard wall, where nothing would ever bring it back.
    /// </summary>
    private bool Standing()
    {
        if (_rb == null || MathF.Abs(_rb.Velocity.Y) > RestSpeed
            || !Bumblefest.Engine.Physics.Physics.RaycastSolid(_body.Transform.Position, -Vector3.UnitY, out RaycastHit hit, FloorProbe))
        {
            return false;
        }

        GameObject under = hit.Collider.GameObject;
        return under.Layer == _groundLayer || under.GetComponent<MeshRenderer>() != null;
    }

    /// <summary>Speed when the outcome was decided, m/s.</summary>
    public float EndSpeed { get; private set; }

    private void Decide(FlingOutcome outcome, float seconds)
    {
        EndSpeed = _rb?.Velocity.Length() ?? 0f;
        Outcome = outcome;
        Seconds = seconds;
        EndPosition = _body.Transform.Position;
    }
}

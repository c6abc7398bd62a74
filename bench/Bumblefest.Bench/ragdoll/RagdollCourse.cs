using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Ragdoll;

namespace Bumblefest.Bench.Ragdoll;

/// <summary>
/// One character's run through the bench: 10 m forward (+z), a quarter turn outward and 2 m that way, back
/// (−z) over the hump to 9 m behind the start, ten jumps 3.4 s apart, then standing until the end. Each leg of
/// the walk also ends after a time limit, so a slow walker still gets to its jumps. Tallies the metres walked,
/// falls (chest tilted over 60° outside a jump for more than 1 s), stand-ups (chest within 25° of upright within
/// 3 s of getting up from a jump) and the joints' separations.
/// </summary>
internal sealed class RagdollCourse
{
    public static readonly KeyCode[] Player1Keys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.T];
    public static readonly KeyCode[] Player2Keys = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Comma];

    private const int Up = 0, Down = 1, Left = 2, Right = 3, Fire = 4;
    private const int Jumps = 10;
    private const float JumpSpacing = 3.4f;
    private const float FallTilt = 60f, FallSeconds = 1f, StandTilt = 25f, StandWindow = 3f;

    private readonly KeyCode[] _keys;
    private readonly float _outward;
    private readonly CharacterMovement_2 _movement;
    private readonly Rigidbody _chest;
    private readonly List<Joint> _joints = new();
    private readonly Vector3 _start;
    private int _phase;
    private float _phaseStart;
    private float _jumpPressed = float.NegativeInfinity;
    private int _jumpsDone;
    private Vector3 _last;
    private float _tiltedSince = -1f;
    private bool _fallCounted;
    private bool _wasInAir;
    private float _getUpAt = -1f;

    public RagdollCourse(GameObject character, KeyCode[] keys, float outward)
    {
        _keys = keys;
        _outward = outward;
        _movement = character.GetComponent<CharacterMovement_2>()!;
        _chest = _movement.chestBody!;
        character.GetComponentsInChildren(_joints);
        _start = _chest.Transform.Position;
        _last = _start;
    }

    public string Name => _movement.Name;

    public float Walked { get; private set; }

    /// <summary>Legs of the walk that ended on their time limit rather than their distance.</summary>
    public int TimedOut { get; private set; }

    public int Falls { get; private set; }

    public int StandUps { get; private set; }

    public int JumpsMade => _movement.jumps;

    public double SeparationSum { get; private set; }

    public long SeparationSamples { get; private set; }

    public float SeparationMax { get; private set; }

    /// <summary>The largest separation outside jumps (walking, turning, standing).</summary>
    public float GroundSeparationMax { get; private set; }

    public Vector3 Chest => _chest.Transform.Position;

    public float Tilt => MathF.Acos(Math.Clamp(_chest.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI;

    public string Phase => _phase switch { 0 => "forward", 1 => "side", 2 => "back", 3 => "jumps", _ => "stand" };

    public int Steps => _movement.legs!.stepsTaken;

    /// <summary>Holds this frame's keys.</summary>
    public void Drive(InputState state, float t)
    {
        foreach (KeyCode k in _keys)
        {
            state.SetKey(k, false);
        }

        Vector3 p = _chest.Transform.Position;
        switch (_phase)
        {
            case 0:
                Hold(state, Up);
                Next(p.Z >= _start.Z + 10f, t, 14f);
                break;
            case 1:
                Hold(state, _outward < 0 ? Left : Right);
                Next(MathF.Abs(p.X - _start.X) >= 2f, t, 4f);
                break;
            case 2:
                Hold(state, Down);
                Next(p.Z <= _start.Z - 9f, t, 18f);
                break;
            case 3:
                if (t - _jumpPressed >= JumpSpacing && _jumpsDone < Jumps)
                {
                    _jumpPressed = t;
                    _jumpsDone++;
                }

                if (t - _jumpPressed < 0.1f)
                {
                    Hold(state, Fire);
                }

                Next(_jumpsDone >= Jumps && t - _jumpPressed >= JumpSpacing, t, float.PositiveInfinity);
                break;
        }
    }

    /// <summary>After the frame: distance, falls, stand-ups and joint separations.</summary>
    public void Watch(float t)
    {
        Vector3 p = _chest.Transform.Position;
        if (_phase <= 2)
        {
            Walked += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_last.X, _last.Z));
        }

        _last = p;
        float tilt = Tilt;
        bool jumping = _movement.jumpAnticipation || _movement.inAir || _movement.getUpCounter > 0f;
        if (!jumping && tilt > FallTilt)
        {
            if (_tiltedSince < 0f)
            {
                _tiltedSince = t;
            }

            if (!_fallCounted && t - _tiltedSince > FallSeconds)
            {
                _fallCounted = true;
                Falls++;
            }
        }
        else
        {
            _tiltedSince = -1f;
            _fallCounted = false;
        }

        if (_wasInAir && !_movement.inAir)
        {
            _getUpAt = t;
        }

        _wasInAir = _movement.inAir;
        if (_getUpAt >= 0f && !_movement.inAir)
        {
            if (tilt < StandTilt && t - _getUpAt <= StandWindow)
            {
                StandUps++;
                _getUpAt = -1f;
            }
            else if (t - _getUpAt > StandWindow)
            {
                _getUpAt = -1f;
            }
        }

        foreach (Joint j in _joints)
        {
            float s = j.Separation;
            SeparationSum += s;
            SeparationSamples++;
            SeparationMax = MathF.Max(SeparationMax, s);
            if (!jumping)
            {
                GroundSeparationMax = MathF.Max(GroundSeparationMax, s);
            }
        }
    }

    private void Hold(InputState state, int key) => state.SetKey(_keys[key], true);

    private void Next(bool done, float t, float limit)
    {
        if (_phaseStart == 0f)
        {
            _phaseStart = t;
        }

        if (done || t - _phaseStart >= limit)
        {
            TimedOut += done ? 0 : 1;
            _phase++;
            _phaseStart = t;
        }
    }
}

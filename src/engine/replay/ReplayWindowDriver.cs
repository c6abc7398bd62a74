using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Cameras;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Drives a replay in the window (<see cref="EngineRuntime.Driver"/>): each turn of the window's loop runs the
/// recorded frames whose time has come (at 1× or 4×, none while paused), drawing only the last, or just redraws.
/// The viewer's own keys come straight from the device backend, apart from the recorded input the game reads:
/// Space or P pauses, F switches between 1× and 4×, Right steps one frame while paused, F2 the free camera,
/// Esc leaves. At the end it holds the last frame for <see cref="EndHoldSeconds"/>, then leaves.
/// </summary>
public sealed class ReplayWindowDriver : IFrameDriver
{
    /// <summary>The fast speed.</summary>
    public const float FastSpeed = 4f;

    /// <summary>Most recorded frames run in one turn of the window (a stall never floods the loop).</summary>
    private const int MaxFramesPerTurn = 16;

    private readonly ReplayPlayback _playback;
    private readonly InputFrame _viewer = new();
    private readonly InputState _viewerKeys = new();
    private double _due;
    private float _heldAtEnd;

    /// <summary>Seconds the last frame stays on screen before the driver leaves by itself.</summary>
    public const float EndHoldSeconds = 2f;

    private ReplayFile? _pending;
    private string _pendingFile = "";

    public ReplayWindowDriver(ReplayPlayback playback)
    {
        _playback = playback ?? throw new ArgumentNullException(nameof(playback));
        _viewer.State = _viewerKeys;
    }

    /// <summary>
    /// A driver that starts <paramref name="replay"/> at its first turn, between frames (a menu button asks during
    /// a frame). A start that fails is logged as one error line and the driver lets go.
    /// </summary>
    public ReplayWindowDriver(ReplayPlayback playback, ReplayFile replay, string file)
        : this(playback)
    {
        _pending = replay ?? throw new ArgumentNullException(nameof(replay));
        _pendingFile = file;
    }

    public bool Paused { get; set; }

    /// <summary>1 or <see cref="FastSpeed"/>.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised once when the viewer leaves (Esc); the driver has already let go of the runtime.</summary>
    public event Action? Left;

    public void Tick(EngineRuntime runtime, float realDeltaTime)
    {
        if (_pending != null)
        {
            ReplayFile replay = _pending;
            _pending = null;
            try
            {
                _playback.Start(runtime, replay, _pendingFile);
            }
            catch (Exception e) when (e is ReplayException or SceneLoadException)
            {
                Debug.LogError(e.Message);
            }
        }

        bool step = ReadViewer(runtime);
        if (!_playback.IsPlaying)
        {
            Leave(runtime);
            runtime.Frame(realDeltaTime);
            return;
        }

        // The recorded frames run undrawn; the state they reach is drawn once, by the redraw below.
        bool drawing = runtime.Drawing;
        runtime.Drawing = false;
        try
        {
            if (_playback.AtEnd && !Paused && (_heldAtEnd += realDeltaTime) >= EndHoldSeconds)
            {
                _playback.Stop();
            }
            else if (Paused || _playback.AtEnd)
            {
                _due = 0;
                if (step)
                {
                    _playback.Step(runtime);
                }
            }
            else
            {
                _due += Math.Clamp(realDeltaTime, 0f, 0.25f) * Speed;
                int limit = (int)MathF.Ceiling(MaxFramesPerTurn * Speed / FastSpeed);
                for (int run = 0; run < limit && !_playback.AtEnd && _playback.NextDeltaTime <= _due; run++)
                {
                    _due -= _playback.NextDeltaTime;
                    _playback.Step(runtime);
                }
            }
        }
        finally
        {
            runtime.Drawing = drawing;
        }

        runtime.Redraw();
    }

    /// <summary>Polls the viewer's devices; returns whether a single step was asked for.</summary>
    private bool ReadViewer(EngineRuntime runtime)
    {
        InputSystem? input = runtime.GetSystem<InputSystem>();
        if (input == null)
        {
            return false;
        }

        _viewerKeys.BeginFrame();
        input.Backend.Poll(_viewer);
        if (_viewerKeys.KeyDown(KeyCode.Escape))
        {
            _playback.Stop();
            return false;
        }

        if (_viewerKeys.KeyDown(KeyCode.Space) || _viewerKeys.KeyDown(KeyCode.P))
        {
            Paused = !Paused;
            _due = 0;
        }

        if (_viewerKeys.KeyDown(KeyCode.F))
        {
            Speed = Speed > 1f ? 1f : FastSpeed;
        }

        if (_viewerKeys.KeyDown(DebugFlycam.ToggleKey) && runtime.GetSystem<DebugFlycam>() is { } flycam)
        {
            if (flycam.IsOn)
            {
                flycam.TurnOff();
            }
            else
            {
                flycam.TurnOn();
            }
        }

        return _viewerKeys.KeyDown(KeyCode.RightArrow);
    }

    private void Leave(EngineRuntime runtime)
    {
        if (ReferenceEquals(runtime.Driver, this))
        {
            runtime.Driver = null;
            Left?.Invoke();
        }
    }
}

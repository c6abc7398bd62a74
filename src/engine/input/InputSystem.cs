using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Input;

/// <summary>
/// Takes the input snapshot first thing in every frame (it runs before every other system): starts a new frame
/// of <see cref="Input.State"/> (this frame's keys become the previous frame's), lets the backend write keys,
/// mouse and pads, then computes the named axes and buttons from the bindings. Cursor capture and visibility
/// set by game code are handed to the backend at the start of the next frame. A query for a name that no
/// binding defines logs one warning per name.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedButtons = new(StringComparer.Ordinal);
    private readonly Action<string, bool> _onMissingName;
    private bool _cursorApplied;
    private bool _cursorLocked;
    private bool _cursorVisible;

    public InputSystem(IInputBackend backend, InputBindings bindings)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Bindings = bindings ?? throw new ArgumentNullException(nameof(bindings));
        _onMissingName = OnMissingName;
        Input.State.MissingName = _onMissingName;
    }

    /// <summary>Runs before every other system.</summary>
    public int Order => -1000;

    /// <summary>The devices (or script) the system was made with; cursor changes always go here.</summary>
    public IInputBackend Backend { get; }

    /// <summary>
    /// When set, polled instead of <see cref="Backend"/> (a replay playing back); set and cleared between frames.
    /// </summary>
    public IInputBackend? Override { get; set; }

    public InputBindings Bindings { get; }

    /// <summary>The pads as the backend last wrote them (index 0 to 3).</summary>
    public PadState Pad(int index) => _frame.Pad(index);

    /// <summary>
    /// The system a host uses: the window's devices for a window run; a script, or nothing, for a headless run.
    /// </summary>
    public static InputSystem Create(bool window, InputBindings bindings, string? scriptPath = null) =>
        new(CreateBackend(window, bindings, scriptPath), bindings);

    /// <summary>The backend <see cref="Create"/> picks: a script if one is given, else the window's devices or nothing.</summary>
    public static IInputBackend CreateBackend(bool window, InputBindings bindings, string? scriptPath = null) => scriptPath != null
        ? new ScriptedInputBackend(InputScript.Load(scriptPath, bindings))
        : window ? new RaylibInputBackend() : new NullInputBackend();

    public void BeginFrame()
    {
        InputState state = Input.State;
        if (state.MissingName != _onMissingName)
        {
            state.MissingName = _onMissingName;
        }

        if (!_cursorApplied || state.CursorLocked != _cursorLocked || state.CursorVisible != _cursorVisible)
        {
            _cursorApplied = true;
            _cursorLocked = state.CursorLocked;
            _cursorVisible = state.CursorVisible;
            Backend.ApplyCursor(_cursorLocked, _cursorVisible);
        }

        state.BeginFrame();
        _frame.State = state;
        state.PadSource = _frame;
        _frame.Number = Time.FrameCount + 1;
        _frame.KeepPadButtons();
        (Override ?? Backend).Poll(_frame);
        Bindings.Evaluate(_frame, Time.UnscaledDeltaTime);
    }

    public void Shutdown()
    {
        if (Input.State.MissingName == _onMissingName)
        {
            Input.State.MissingName = null;
        }
    }

    private void OnMissingName(string name, bool axis)
    {
        // Reached only when a frame has no value for the name; the sets keep repeated misses free.
        bool defined = axis ? Bindings.DefinesAxis(name) : Bindings.DefinesButton(name);
        if (defined || !(axis ? _warnedAxes : _warnedButtons).Add(name))
        {
            return;
        }

        Debug.LogWarning($"Input {(axis ? "axis" : "button")} \"{name}\" is not set up in content/input.json; it reads {(axis ? "0" : "false")}.");
    }
}

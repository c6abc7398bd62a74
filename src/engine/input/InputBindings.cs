using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Input;

/// <summary>
/// The named axes and buttons of <c>content/input.json</c> and how devices feed them. Loaded once at start-up;
/// <see cref="Evaluate"/> runs in the input system's BeginFrame and allocates nothing. A bad file fails its load
/// with one <see cref="InvalidDataException"/> naming the file, the JSON path and the line. The format is described in
/// src/engine/input/README.md.
/// </summary>
public sealed partial class InputBindings
{
    private readonly AxisBinding[] _axes;
    private readonly ButtonBinding[] _buttons;
    private readonly HashSet<string> _axisNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttonNames = new(StringComparer.Ordinal);

    private InputBindings(AxisBinding[] axes, ButtonBinding[] buttons)
    {
        _axes = axes;
        _buttons = buttons;
        foreach (AxisBinding a in axes)
        {
            _axisNames.Add(a.Name);
        }

        foreach (ButtonBinding b in buttons)
        {
            _buttonNames.Add(b.Name);
        }

        IndexByName();
    }

    /// <summary>Bindings that define nothing (every name reads 0 / false).</summary>
    public static InputBindings Empty { get; } = new(Array.Empty<AxisBinding>(), Array.Empty<ButtonBinding>());

    /// <summary>Names of the axes, in file order.</summary>
    public IEnumerable<string> AxisNames
    {
        get
        {
            foreach (AxisBinding a in _axes)
            {
                yield return a.Name;
            }
        }
    }

    /// <summary>Names of the buttons, in file order.</summary>
    public IEnumerable<string> ButtonNames
    {
        get
        {
            foreach (ButtonBinding b in _buttons)
            {
                yield return b.Name;
            }
        }
    }

    public bool DefinesAxis(string name) => _axisNames.Contains(name);

    public bool DefinesButton(string name) => _buttonNames.Contains(name);

    /// <summary>Reads a bindings file.</summary>
    public static InputBindings Load(string path) => Read(JsonFile.Read(path), path);

    /// <summary>Parses bindings from JSON text; <paramref name="source"/> names the file in errors.</summary>
    public static InputBindings Parse(string json, string source = "input.json") => Read(JsonFile.Parse(json, source), source);

    private static InputBindings Read(JsonNode root, string source)
    {
        var r = new InputBindingsReader(source);
        r.Expect(root, JsonKind.Object);
        r.Only(root, "axes", "buttons");
        var axes = new List<AxisBinding>();
        var buttons = new List<ButtonBinding>();
        var seenAxes = new HashSet<string>(StringComparer.Ordinal);
        var seenButtons = new HashSet<string>(StringComparer.Ordinal);
        if (root.Get("axes") is JsonNode axesNode)
        {
            r.Expect(axesNode, JsonKind.Array);
            foreach (JsonNode a in axesNode.Children)
            {
                string name = r.Name(a);
                if (!seenAxes.Add(name))
                {
                    throw r.Error(a.Get("name")!.Value, $"axis \"{name}\" is defined twice");
                }

                axes.Add(new AxisBinding(name, r.AxisSources(a)));
            }
        }

        if (root.Get("buttons") is JsonNode buttonsNode)
        {
            r.Expect(buttonsNode, JsonKind.Array);
            foreach (JsonNode b in buttonsNode.Children)
            {
                string name = r.Name(b);
                if (!seenButtons.Add(name))
                {
                    throw r.Error(b.Get("name")!.Value, $"button \"{name}\" is defined twice");
                }

                buttons.Add(new ButtonBinding(name, r.ButtonSources(b)));
            }
        }

        return new InputBindings(axes.ToArray(), buttons.ToArray());
    }

    /// <summary>
    /// Computes every named axis and button from the devices in <paramref name="frame"/> and writes them into
    /// its state. <paramref name="dt"/> is the real length of the previous frame in seconds (key ramps).
    /// Named values from the backend join as one more source; names no binding defines are written as given.
    /// </summary>
    internal void Evaluate(InputFrame frame, float dt)
    {
        InputState state = frame.State;
        Dictionary<string, float> namedAxes = frame.NamedAxes;
        Dictionary<string, bool> namedButtons = frame.NamedButtons;
        for (int i = 0; i < _axes.Length; i++)
        {
            AxisBinding a = _axes[i];
            float best = 0f;
            float bestRaw = 0f;
            float bestKeys = 0f;
            bool keyed = false;
            AxisSource[] sources = a.Sources;
            for (int s = 0; s < sources.Length; s++)
            {
                sources[s].Read(frame, dt, out float v, out float raw);
                if (sources[s].Kind == AxisSource.SourceKind.Keys)
                {
                    keyed = true;
                    if (MathF.Abs(raw) > MathF.Abs(bestKeys))
                    {
                        bestKeys = raw;
                    }
                }

                if (MathF.Abs(v) > MathF.Abs(best))
                {
                    best = v;
                }

                if (MathF.Abs(raw) > MathF.Abs(bestRaw))
                {
                    bestRaw = raw;
                }
            }

            if (namedAxes.Count > 0 && namedAxes.TryGetValue(a.Name, out float named))
            {
                if (MathF.Abs(named) > MathF.Abs(best))
                {
                    best = named;
                }

                if (MathF.Abs(named) > MathF.Abs(bestRaw))
                {
                    bestRaw = named;
                }
            }

            if (a.Unclamped)
            {
                state.SetAxisUnclamped(a.Name, best, bestRaw, keyed ? bestKeys : null);
            }
            else
            {
                state.SetAxis(a.Name, best, bestRaw, keyed ? bestKeys : null);
            }
        }

        for (int i = 0; i < _buttons.Length; i++)
        {
            ButtonBinding b = _buttons[i];
            bool down = false;
            ButtonSource[] sources = b.Sources;
            for (int s = 0; s < sources.Length && !down; s++)
            {
                down = sources[s].Held(frame);
            }

            if (!down && namedButtons.Count > 0 && namedButtons.TryGetValue(b.Name, out bool named))
            {
                down = named;
            }

            state.SetButton(b.Name, down);
        }

        if (namedAxes.Count > 0)
        {
            foreach (KeyValuePair<string, float> kv in namedAxes)
            {
                if (!_axisNames.Contains(kv.Key))
                {
                    state.SetAxis(kv.Key, kv.Value, kv.Value);
                }
            }
        }

        if (namedButtons.Count > 0)
        {
            foreach (KeyValuePair<string, bool> kv in namedButtons)
            {
                if (!_buttonNames.Contains(kv.Key))
                {
                    state.SetButton(kv.Key, kv.Value);
                }
            }
        }
    }
}

using System.Text.Json;

namespace Bumblefest.Engine.Input;

/// <summary>
/// The named axes and buttons of <c>content/input.json</c> and how devices feed them. Loaded once at start-up;
/// <see cref="Evaluate"/> runs in the input system's BeginFrame and allocates nothing. A bad file fails its load
/// with one <see cref="InvalidDataException"/> naming the file and the JSON path. The format is described in
/// src/engine/input/README.md.
/// </summary>
public sealed class InputBindings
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
    public static InputBindings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>
    /// Finds <c>content/input.json</c> from the program's folder upward (the build output sits below the
    /// repository root, and a shipped build carries the content folder beside it); null when there is none.
    /// </summary>
    public static string? FindDefaultFile()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "input.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Parses bindings from JSON text; <paramref name="source"/> names the file in errors.</summary>
    public static InputBindings Parse(string json, string source = "input.json")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }

        using (doc)
        {
            var r = new Reader(source);
            JsonElement root = doc.RootElement;
            r.Expect(root, JsonValueKind.Object, "$");
            var axes = new List<AxisBinding>();
            var buttons = new List<ButtonBinding>();
            var seenAxes = new HashSet<string>(StringComparer.Ordinal);
            var seenButtons = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("axes" or "buttons"))
                {
                    throw r.Error("$." + p.Name, "unknown entry (expected \"axes\" or \"buttons\")");
                }
            }

            if (root.TryGetProperty("axes", out JsonElement axesEl))
            {
                r.Expect(axesEl, JsonValueKind.Array, "$.axes");
                int i = 0;
                foreach (JsonElement a in axesEl.EnumerateArray())
                {
                    string path = $"$.axes[{i++}]";
                    string name = r.Name(a, path);
                    if (!seenAxes.Add(name))
                    {
                        throw r.Error(path + ".name", $"axis \"{name}\" is defined twice");
                    }

                    axes.Add(new AxisBinding(name, r.AxisSources(a, path)));
                }
            }

            if (root.TryGetProperty("buttons", out JsonElement buttonsEl))
            {
                r.Expect(buttonsEl, JsonValueKind.Array, "$.buttons");
                int i = 0;
                foreach (JsonElement b in buttonsEl.EnumerateArray())
                {
                    string path = $"$.buttons[{i++}]";
                    string name = r.Name(b, path);
                    if (!seenButtons.Add(name))
                    {
                        throw r.Error(path + ".name", $"button \"{name}\" is defined twice");
                    }

                    buttons.Add(new ButtonBinding(name, r.ButtonSources(b, path)));
                }
            }

            return new InputBindings(axes.ToArray(), buttons.ToArray());
        }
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
            AxisSource[] sources = a.Sources;
            for (int s = 0; s < sources.Length; s++)
            {
                sources[s].Read(frame, dt, out float v, out float raw);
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
                state.SetAxisUnclamped(a.Name, best, bestRaw);
            }
            else
            {
                state.SetAxis(a.Name, best, bestRaw);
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

    /// <summary>Typed reads of the JSON tree that fail with the file and the JSON path.</summary>
    private sealed class Reader
    {
        private readonly string _source;

        public Reader(string source) => _source = source;

        public InvalidDataException Error(string path, string message) => new($"{_source}: {path}: {message}");

        public void Expect(JsonElement e, JsonValueKind kind, string path)
        {
            if (e.ValueKind != kind)
            {
                throw Error(path, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
            }
        }

        public string Name(JsonElement entry, string path)
        {
            Expect(entry, JsonValueKind.Object, path);
            if (!entry.TryGetProperty("name", out JsonElement n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
            {
                throw Error(path + ".name", "a non-empty name is required");
            }

            return n.GetString()!;
        }

        public AxisSource[] AxisSources(JsonElement entry, string path)
        {
            Only(entry, path, "name", "sources");
            JsonElement list = Sources(entry, path);
            var result = new List<AxisSource>();
            int i = 0;
            foreach (JsonElement s in list.EnumerateArray())
            {
                string sp = $"{path}.sources[{i++}]";
                Expect(s, JsonValueKind.Object, sp);
                string type = String(s, sp, "type");
                switch (type)
                {
                    case "keys":
                        Only(s, sp, "type", "positive", "negative", "gravity", "sensitivity", "dead", "snap", "invert");
                        result.Add(new AxisSource
                        {
                            Kind = AxisSource.SourceKind.Keys,
                            Positive = Keys(s, sp, "positive"),
                            Negative = Keys(s, sp, "negative"),
                            Gravity = Number(s, sp, "gravity", 3f, 0f),
                            Sensitivity = Number(s, sp, "sensitivity", 3f, 0f),
                            Dead = Number(s, sp, "dead", 0.001f, 0f, 1f),
                            Snap = Bool(s, sp, "snap", false),
                            Invert = Bool(s, sp, "invert", false),
                        });
                        break;
                    case "padAxis":
                        Only(s, sp, "type", "pad", "axis", "dead", "sensitivity", "invert");
                        result.Add(new AxisSource
                        {
                            Kind = AxisSource.SourceKind.PadAxis,
                            Pad = PadIndex(s, sp),
                            Axis = EnumValue<PadAxis>(s, sp, "axis"),
                            Dead = Number(s, sp, "dead", 0f, 0f, 1f),
                            Sensitivity = Number(s, sp, "sensitivity", 1f, 0f),
                            Invert = Bool(s, sp, "invert", false),
                        });
                        break;
                    case "padButtons":
                        Only(s, sp, "type", "pad", "positive", "negative", "invert");
                        result.Add(new AxisSource
                        {
                            Kind = AxisSource.SourceKind.PadButtons,
                            Pad = PadIndex(s, sp),
                            PositiveButton = EnumValue<PadButton>(s, sp, "positive"),
                            NegativeButton = EnumValue<PadButton>(s, sp, "negative"),
                            Invert = Bool(s, sp, "invert", false),
                        });
                        break;
                    case "mouse":
                        Only(s, sp, "type", "axis", "sensitivity", "invert");
                        result.Add(new AxisSource
                        {
                            Kind = AxisSource.SourceKind.Mouse,
                            Pointer = EnumValue<AxisSource.PointerAxis>(s, sp, "axis"),
                            Sensitivity = Number(s, sp, "sensitivity", 0.1f, 0f),
                            Invert = Bool(s, sp, "invert", false),
                        });
                        break;
                    default:
                        throw Error(sp + ".type", $"unknown axis source \"{type}\" (expected keys, padAxis, padButtons or mouse)");
                }
            }

            return result.ToArray();
        }

        public ButtonSource[] ButtonSources(JsonElement entry, string path)
        {
            Only(entry, path, "name", "sources");
            JsonElement list = Sources(entry, path);
            var result = new List<ButtonSource>();
            int i = 0;
            foreach (JsonElement s in list.EnumerateArray())
            {
                string sp = $"{path}.sources[{i++}]";
                Expect(s, JsonValueKind.Object, sp);
                string type = String(s, sp, "type");
                switch (type)
                {
                    case "key":
                        Only(s, sp, "type", "key");
                        if (!s.TryGetProperty("key", out JsonElement keyEl))
                        {
                            throw Error(sp + ".key", "required");
                        }

                        result.Add(new ButtonSource(Key(keyEl, sp + ".key"), 0, default, false));
                        break;
                    case "padButton":
                        Only(s, sp, "type", "pad", "button");
                        result.Add(new ButtonSource(KeyCode.None, PadIndex(s, sp), EnumValue<PadButton>(s, sp, "button"), true));
                        break;
                    default:
                        throw Error(sp + ".type", $"unknown button source \"{type}\" (expected key or padButton)");
                }
            }

            return result.ToArray();
        }

        private JsonElement Sources(JsonElement entry, string path)
        {
            if (!entry.TryGetProperty("sources", out JsonElement list))
            {
                throw Error(path + ".sources", "a list of sources is required");
            }

            Expect(list, JsonValueKind.Array, path + ".sources");
            return list;
        }

        private void Only(JsonElement e, string path, params string[] allowed)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (Array.IndexOf(allowed, p.Name) < 0)
                {
                    throw Error(path + "." + p.Name, $"unknown field (allowed: {string.Join(", ", allowed)})");
                }
            }
        }

        private string String(JsonElement e, string path, string field)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
            {
                throw Error(path + "." + field, "required");
            }

            Expect(v, JsonValueKind.String, path + "." + field);
            return v.GetString()!;
        }

        private float Number(JsonElement e, string path, string field, float fallback, float min, float max = float.MaxValue)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
            {
                return fallback;
            }

            Expect(v, JsonValueKind.Number, path + "." + field);
            float f = v.GetSingle();
            if (!float.IsFinite(f) || f < min || f > max)
            {
                throw Error(path + "." + field, $"{f} is out of range");
            }

            return f;
        }

        private bool Bool(JsonElement e, string path, string field, bool fallback)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
            {
                return fallback;
            }

            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw Error(path + "." + field, $"expected true or false, found {Describe(v.ValueKind)}");
            }

            return v.GetBoolean();
        }

        private int PadIndex(JsonElement e, string path)
        {
            if (!e.TryGetProperty("pad", out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int pad))
            {
                throw Error(path + ".pad", "a pad index is required");
            }

            if ((uint)pad >= InputFrame.PadCount)
            {
                throw Error(path + ".pad", $"pad {pad} is out of range (0 to {InputFrame.PadCount - 1})");
            }

            return pad;
        }

        private T EnumValue<T>(JsonElement e, string path, string field)
            where T : struct, Enum
        {
            string text = String(e, path, field);
            if (!Enum.TryParse(text, ignoreCase: true, out T value) || !Enum.IsDefined(value) || char.IsAsciiDigit(text[0]))
            {
                throw Error(path + "." + field, $"unknown value \"{text}\" (expected one of {string.Join(", ", Enum.GetNames<T>())})");
            }

            return value;
        }

        private KeyCode[] Keys(JsonElement e, string path, string field)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
            {
                return Array.Empty<KeyCode>();
            }

            Expect(v, JsonValueKind.Array, path + "." + field);
            var keys = new List<KeyCode>();
            int i = 0;
            foreach (JsonElement k in v.EnumerateArray())
            {
                keys.Add(Key(k, $"{path}.{field}[{i++}]"));
            }

            return keys.ToArray();
        }

        private KeyCode Key(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.String, path);
            string text = e.GetString()!;
            if (!KeyNames.TryParse(text, out KeyCode key))
            {
                throw Error(path, $"unknown key \"{text}\"");
            }

            return key;
        }

        private static string Describe(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }
}

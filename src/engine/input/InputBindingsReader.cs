/*
 * Turns parsed JSON entries into the source arrays that InputBindings evaluates.
 * InputBindings.Read checks the root with Expect and Only, then for an axis or button entry calls
 * Name before AxisSources or ButtonSources. Those two switch on "type", refuse fields that the
 * type does not list, and build the source through the private field readers. The first problem
 * throws, so a file is accepted whole or not at all. The only state is the source name used in
 * errors.
 */
using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Input;

/// <summary>Typed reads of a bindings file's JSON that fail with the file, the JSON path and the line.</summary>
internal sealed class InputBindingsReader
{
    private readonly string _source;

    public InputBindingsReader(string source) => _source = source;

    public InvalidDataException Error(JsonNode at, string problem) => JsonFile.Error(_source, at, problem);

    /// <summary>
    /// The message has two wordings, and a kind other than Object is reported as "a list", so pass
    /// only Object or Array.
    /// </summary>
    public void Expect(JsonNode e, JsonKind kind)
    {
        if (e.Kind != kind)
        {
            throw Error(e, $"expected {(kind == JsonKind.Object ? "an object" : "a list")}, found {e.Describe()}");
        }
    }

    /// <summary>Rejects keys outside the allowed set (a typo would otherwise be dropped silently).</summary>
    public void Only(JsonNode e, params string[] allowed)
    {
        foreach (JsonNode p in e.Children)
        {
            // Matching is exact and case-sensitive: "Name" is refused where "name" is allowed.
            if (Array.IndexOf(allowed, p.Key) < 0)
            {
                throw Error(p, $"unknown field (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Also establishes that the entry is an object, which AxisSources and ButtonSources rely on
    /// when they go straight to Only. The name is returned untrimmed.
    /// </summary>
    public string Name(JsonNode entry)
    {
        Expect(entry, JsonKind.Object);
        if (entry.Get("name") is not JsonNode n || n.Kind != JsonKind.String || string.IsNullOrWhiteSpace(n.Text))
        {
            throw JsonFile.Error(_source, entry, "name", "a non-empty name is required");
        }

        return n.Text;
    }

    /// <summary>
    /// Sources keep file order, which matters on ties: InputBindings.Evaluate replaces its best
    /// value only with a strictly larger magnitude, so of +1 and -1 the earlier source wins. An
    /// empty list is legal and gives an axis that reads 0 unless a named value feeds it.
    /// </summary>
    public AxisSource[] AxisSources(JsonNode entry)
    {
        Only(entry, "name", "sources");
        var result = new List<AxisSource>();
        foreach (JsonNode s in Sources(entry).Children)
        {
            Expect(s, JsonKind.Object);
            switch (String(s, "type"))
            {
                case "keys":
                    Only(s, "type", "positive", "negative", "gravity", "sensitivity", "dead", "snap", "invert");
                    // Omitted fields take the defaults written here, and these differ by type:
                    // sensitivity falls back to 3 for keys, 1 for padAxis and 0.1 for mouse.
                    // Changing one alters the feel of files that leave the field out.
                    result.Add(new AxisSource
                    {
                        Kind = AxisSource.SourceKind.Keys,
                        Positive = Keys(s, "positive"),
                        Negative = Keys(s, "negative"),
                        Gravity = Number(s, "gravity", 3f, 0f),
                        Sensitivity = Number(s, "sensitivity", 3f, 0f),
                        Dead = Number(s, "dead", 0.001f, 0f, 1f),
                        Snap = Bool(s, "snap", false),
                        Invert = Bool(s, "invert", false),
                    });
                    break;
                case "padAxis":
                    Only(s, "type", "pad", "axis", "dead", "sensitivity", "invert");
                    result.Add(new AxisSource
                    {
                        Kind = AxisSource.SourceKind.PadAxis,
                        Pad = PadIndex(s),
                        Axis = EnumValue<PadAxis>(s, "axis"),
                        Dead = Number(s, "dead", 0f, 0f, 1f),
                        Sensitivity = Number(s, "sensitivity", 1f, 0f),
                        Invert = Bool(s, "invert", false),
                    });
                    break;
                case "padButtons":
                    Only(s, "type", "pad", "positive", "negative", "invert");
                    // Both buttons are required, unlike the two key lists above, because EnumValue
                    // has no fallback.
                    result.Add(new AxisSource
                    {
                        Kind = AxisSource.SourceKind.PadButtons,
                        Pad = PadIndex(s),
                        PositiveButton = EnumValue<PadButton>(s, "positive"),
                        NegativeButton = EnumValue<PadButton>(s, "negative"),
                        Invert = Bool(s, "invert", false),
                    });
                    break;
                case "mouse":
                    Only(s, "type", "axis", "sensitivity", "invert");
                    result.Add(new AxisSource
                    {
                        Kind = AxisSource.SourceKind.Mouse,
                        Pointer = EnumValue<AxisSource.PointerAxis>(s, "axis"),
                        Sensitivity = Number(s, "sensitivity", 0.1f, 0f),
                        Invert = Bool(s, "invert", false),
                    });
                    break;
                case string type:
                    // String has just read "type", so the field exists and the error can point at
                    // its value instead of at the whole source.
                    throw Error(s.Get("type")!.Value, $"unknown axis source \"{type}\" (expected keys, padAxis, padButtons or mouse)");
            }
        }

        return result.ToArray();
    }

    public ButtonSource[] ButtonSources(JsonNode entry)
    {
        Only(entry, "name", "sources");
        var result = new List<ButtonSource>();
        foreach (JsonNode s in Sources(entry).Children)
        {
            Expect(s, JsonKind.Object);
            switch (String(s, "type"))
            {
                case "key":
                    Only(s, "type", "key");
                    JsonNode key = s.Get("key") ?? throw JsonFile.Error(_source, s, "key", "required");
                    // A key source passes pad 0, a default button and false, while the pad case
                    // below passes KeyCode.None and true, so the last argument differs between the
                    // two.
                    result.Add(new ButtonSource(Key(key), 0, default, false));
                    break;
                case "padButton":
                    Only(s, "type", "pad", "button");
                    result.Add(new ButtonSource(KeyCode.None, PadIndex(s), EnumValue<PadButton>(s, "button"), true));
                    break;
                case string type:
                    throw Error(s.Get("type")!.Value, $"unknown button source \"{type}\" (expected key or padButton)");
            }
        }

        return result.ToArray();
    }

    /// <summary>
    /// A missing list is an error but an empty one passes, so leaving sources out cannot go
    /// unnoticed.
    /// </summary>
    private JsonNode Sources(JsonNode entry)
    {
        JsonNode list = entry.Get("sources") ?? throw JsonFile.Error(_source, entry, "sources", "a list of sources is required");
        Expect(list, JsonKind.Array);
        return list;
    }

    private string String(JsonNode e, string field)
    {
        JsonNode v = e.Get(field) ?? throw JsonFile.Error(_source, e, field, "required");
        return v.Kind == JsonKind.String ? v.Text! : throw Error(v, $"expected a string, found {v.Describe()}");
    }

    /// <summary>
    /// Both bounds are inclusive: with the 0 to 1 range of "dead", 1 passes and 1.5 throws. The
    /// fallback is returned without a range check, so keep new defaults inside their own bounds.
    /// </summary>
    private float Number(JsonNode e, string field, float fallback, float min, float max = float.MaxValue)
    {
        if (e.Get(field) is not JsonNode v)
        {
            return fallback;
        }

        if (!v.TryFloat(out float f) || f < min || f > max)
        {
            throw Error(v, $"{v.Describe()} is out of range");
        }

        return f;
    }

    /// <summary>
    /// Accepts only the JSON literals; the string "true" or the number 1 throws.
    /// </summary>
    private bool Bool(JsonNode e, string field, bool fallback) => e.Get(field) switch
    {
        null => fallback,
        { Kind: JsonKind.True } => true,
        { Kind: JsonKind.False } => false,
        JsonNode v => throw Error(v, $"expected true or false, found {v.Describe()}"),
    };

    private int PadIndex(JsonNode e)
    {
        if (e.Get("pad") is not JsonNode v || !v.TryInt32(out int pad))
        {
            throw JsonFile.Error(_source, e, "pad", "a pad index is required");
        }

        // The unsigned cast tests both bounds at once: -1 becomes 4294967295 and fails, as does 4
        // with a PadCount of 4. InputFrame.Pad indexes its array directly and depends on this
        // range.
        return (uint)pad < InputFrame.PadCount ? pad : throw Error(v, $"pad {pad} is out of range (0 to {InputFrame.PadCount - 1})");
    }

    private T EnumValue<T>(JsonNode e, string field)
        where T : struct, Enum
    {
        string text = String(e, field);
        // Enum.TryParse also accepts numeric text such as "1", so a leading digit is refused to
        // make files use names. The length test comes before text[0], which would throw on an
        // empty string.
        if (!Enum.TryParse(text, ignoreCase: true, out T value) || !Enum.IsDefined(value) || text.Length == 0 || char.IsAsciiDigit(text[0]))
        {
            throw Error(e.Get(field)!.Value, $"unknown value \"{text}\" (expected one of {string.Join(", ", Enum.GetNames<T>())})");
        }

        return value;
    }

    /// <summary>
    /// A missing field means no keys on that side, but a lone string is refused: one key still has
    /// to be written as a list. One bad element fails the whole read.
    /// </summary>
    private KeyCode[] Keys(JsonNode e, string field)
    {
        if (e.Get(field) is not JsonNode v)
        {
            return Array.Empty<KeyCode>();
        }

        Expect(v, JsonKind.Array);
        var keys = new KeyCode[v.Children.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = Key(v.Children[i]);
        }

        return keys;
    }

    /// <summary>
    /// Shared by key lists and the "key" button source, so both accept the same names. A numeric
    /// key code is refused before KeyNames sees it.
    /// </summary>
    private KeyCode Key(JsonNode e)
    {
        if (e.Kind != JsonKind.String)
        {
            throw Error(e, $"expected a key name, found {e.Describe()}");
        }

        return KeyNames.TryParse(e.Text!, out KeyCode key) ? key : throw Error(e, $"unknown key \"{e.Text}\"");
    }
}

/*
 * Collects input events from code through Add, or from JSON through Load and Parse, and hands them
 * out in frame order. Read makes one EventReader per array element, which validates the element
 * and returns an InputEvent that then goes through Add like one built in code. Add only notes when
 * an event arrives out of order, and the Events getter sorts when that note is set. Problems found
 * by EventReader carry the position in the file, whereas Add reports bad arguments.
 */
using System.Numerics;
using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Input;

/// <summary>
/// A list of frame-numbered input events for tests and headless runs (<c>--input-script FILE</c>), kept in frame
/// order (events of one frame in the order given). The JSON format is described in src/engine/input/README.md;
/// a bad file fails with one <see cref="InvalidDataException"/> naming the file, the JSON path and the line.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Sorting replaces this list instead of reordering it, so a list taken from Events earlier
    /// does not follow later changes once a new sort has run. Read Events again after adding.
    /// </summary>
    private List<InputEvent> _events = new();

    /// <summary>Whether an event came before one already added; the list is sorted once, when next read.</summary>
    private bool _unsorted;

    /// <summary>The events in frame order.</summary>
    public IReadOnlyList<InputEvent> Events
    {
        get
        {
            if (_unsorted)
            {
                // A stable sort: events of one frame keep the order they were given in.
                _events = _events.OrderBy(e => e.Frame).ToList();
                // Without this reset, later reads would sort and allocate again.
                _unsorted = false;
            }

            return _events;
        }
    }

    /// <summary>Adds an event, keeping frame order (after events of the same frame already added).</summary>
    public InputScript Add(InputEvent e)
    {
        // The checks run before the list is touched, so a refused event leaves the script
        // unchanged.
        if (e.Frame < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.Frame, "An input event's frame must be 0 or more.");
        }

        // The "is ... or ..." pattern binds tighter than &&, so the pad range is tested for these
        // three kinds only. A negative index turns into a huge unsigned number and fails the same
        // comparison.
        if (e.Kind is InputEventKind.PadConnection or InputEventKind.PadButton or InputEventKind.PadAxis && (uint)e.Pad >= InputFrame.PadCount)
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.Pad, $"A pad index runs from 0 to {InputFrame.PadCount - 1}.");
        }

        if (e.Kind is InputEventKind.Axis or InputEventKind.Button && string.IsNullOrEmpty(e.Name))
        {
            throw new ArgumentException("A named axis or button event needs a name.", nameof(e));
        }

        // Applies to all kinds, which costs nothing for those without a value or position, since
        // their defaults of 0 are finite.
        if (!float.IsFinite(e.Value) || !float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(e), "An input event's value and position must be finite.");
        }

        // Must run before the Add below, or the last element would be the new event itself.
        // Comparing with the last one is enough because the flag sticks: for frames 5, 9, 7, 8 the
        // 7 sets it, and the 8, though later than 7, does not clear it.
        _unsorted |= _events.Count > 0 && _events[^1].Frame > e.Frame;
        _events.Add(e);
        return this;
    }

    /// <summary>Reads a script; with <paramref name="names"/>, axis and button names must be ones it defines.</summary>
    public static InputScript Load(string path, InputBindings? names = null) => Read(JsonFile.Read(path), path, names);

    public static InputScript Parse(string json, string source = "input script", InputBindings? names = null) => Read(JsonFile.Parse(json, source), source, names);

    /// <summary>
    /// Frames may come in any order in the file. Null names skips the check that axis and button
    /// names are defined.
    /// </summary>
    private static InputScript Read(JsonNode root, string source, InputBindings? names)
    {
        if (!root.IsObject || root.Get("events") is not JsonNode list || !list.IsArray)
        {
            // An object root gets an error tied to its "events" field; another kind of root has no
            // fields, so the error points at the root itself.
            throw root.IsObject ? JsonFile.Error(source, root, "events", "a list of events is required") : JsonFile.Error(source, root, "a list of events is required in \"events\"");
        }

        var script = new InputScript();
        foreach (JsonNode e in list.Children)
        {
            // EventReader has already checked frame, pad index and names, so a file's mistakes
            // there surface with their position before Add could refuse them.
            script.Add(new EventReader(e, source, names).Read());
        }

        return script;
    }

    /// <summary>One event object of a script.</summary>
    private readonly struct EventReader
    {
        private readonly JsonNode _e;
        private readonly string _source;
        private readonly InputBindings? _names;

        public EventReader(JsonNode e, string source, InputBindings? names)
        {
            _e = e;
            _source = source;
            _names = names;
        }

        /// <summary>
        /// The first field found decides the kind, in the order key, mouseButton, mouse, wheel,
        /// axis, button, pad. An event with both "key" and "wheel" becomes a key event and its
        /// wheel is ignored, so the order of these tests is part of the format.
        /// </summary>
        public InputEvent Read()
        {
            if (!_e.IsObject)
            {
                throw Error(_e, "an event must be an object");
            }

            if (_e.Get("frame") is not JsonNode f || !f.TryInt32(out int frame) || frame < 0)
            {
                throw Error("frame", "a frame number of 0 or more is required");
            }

            if (_e.Get("key") is JsonNode key)
            {
                string t = Text(key);
                return KeyNames.TryParse(t, out KeyCode code)
                    ? new InputEvent(frame, InputEventKind.Key, Key: code, Down: Down())
                    : throw Error(key, $"unknown key \"{t}\"");
            }

            if (_e.Get("mouseButton") is JsonNode mb)
            {
                // Mouse buttons travel as key events: 2 becomes Mouse0 + 2, which relies on the
                // three mouse keys having consecutive numbers.
                return mb.TryInt32(out int b) && b is >= 0 and <= 2
                    ? new InputEvent(frame, InputEventKind.Key, Key: KeyCode.Mouse0 + b, Down: Down())
                    : throw Error(mb, "expected 0 (left), 1 (right) or 2 (middle)");
            }

            if (_e.Get("mouse") is JsonNode m)
            {
                if (!m.IsArray || m.Children.Count != 2 || !m.Children[0].TryFloat(out float x) || !m.Children[1].TryFloat(out float y))
                {
                    throw Error(m, "expected [x, y] in window pixels, finite numbers");
                }

                return InputEvent.MouseMove(frame, new Vector2(x, y));
            }

            if (_e.Get("wheel") is not null)
            {
                // The value is the "wheel" field itself, whereas axis events name the axis there
                // and keep their number in "value".
                return InputEvent.Wheel(frame, Number("wheel"));
            }

            if (_e.Get("axis") is JsonNode axis)
            {
                string name = Text(axis);
                // The lookup is case-sensitive, as InputBindings keeps its names in ordinal sets.
                return _names == null || _names.DefinesAxis(name)
                    ? InputEvent.NamedAxis(frame, name, Number("value"))
                    : throw Error(axis, $"unknown axis \"{name}\" (defined: {string.Join(", ", _names.AxisNames)})");
            }

            if (_e.Get("button") is JsonNode button)
            {
                string name = Text(button);
                return _names == null || _names.DefinesButton(name)
                    ? InputEvent.NamedButton(frame, name, Down())
                    : throw Error(button, $"unknown button \"{name}\" (defined: {string.Join(", ", _names.ButtonNames)})");
            }

            if (_e.Get("pad") is JsonNode pad)
            {
                // Checked before the kind of pad event is known, so the three forms below can use
                // p as a valid index.
                if (!pad.TryInt32(out int p) || (uint)p >= InputFrame.PadCount)
                {
                    throw Error(pad, $"a pad index from 0 to {InputFrame.PadCount - 1} is required");
                }

                if (_e.Get("padButton") is not null)
                {
                    return InputEvent.PadButtonDown(frame, p, EnumValue<PadButton>("padButton"), Down());
                }

                if (_e.Get("padAxis") is not null)
                {
                    return InputEvent.PadAxisValue(frame, p, EnumValue<PadAxis>("padAxis"), Number("value"));
                }

                // Unlike "down", this has no default: a value other than true or false falls
                // through to the error below.
                if (_e.Get("connected") is JsonNode c && c.Kind is JsonKind.True or JsonKind.False)
                {
                    return InputEvent.PadConnected(frame, p, c.Kind == JsonKind.True);
                }

                throw Error(_e, "a pad event needs padButton, padAxis or connected");
            }

            throw Error(_e, "an event needs one of key, mouseButton, mouse, wheel, axis, button or pad");
        }

        private InvalidDataException Error(JsonNode at, string problem) => JsonFile.Error(_source, at, problem);

        /// <summary>
        /// Takes a field name instead of a node because the field may be absent, leaving only the
        /// event object to point at.
        /// </summary>
        private InvalidDataException Error(string field, string problem) => JsonFile.Error(_source, _e, field, problem);

        /// <summary>
        /// A missing "down" means pressed, so a frame and a key are enough for a press, while a
        /// release has to say "down": false.
        /// </summary>
        private bool Down() => _e.Get("down") switch
        {
            null => true,
            { Kind: JsonKind.True } => true,
            { Kind: JsonKind.False } => false,
            JsonNode d => throw Error(d, "expected true or false"),
        };

        /// <summary>
        /// There is no fallback: a missing field and one that is not a number give the same error.
        /// </summary>
        private float Number(string field) => _e.Get(field) is JsonNode v && v.TryFloat(out float f)
            ? f
            : throw Error(field, "a finite number is required");

        /// <summary>
        /// Blank text is refused but the result is not trimmed. EnumValue relies on it being
        /// non-empty when it looks at t[0].
        /// </summary>
        private string Text(JsonNode v) => v.Kind == JsonKind.String && !string.IsNullOrWhiteSpace(v.Text)
            ? v.Text
            : throw Error(v, "a non-empty string is required");

        private T EnumValue<T>(string field)
            where T : struct, Enum
        {
            JsonNode v = _e.Get(field) ?? throw Error(field, "required");
            string t = Text(v);
            // Enum.TryParse would take a number such as "1" as a value, so text starting with a
            // digit is refused and scripts must use names, in upper or lower case.
            if (!Enum.TryParse(t, ignoreCase: true, out T value) || !Enum.IsDefined(value) || char.IsAsciiDigit(t[0]))
            {
                throw Error(v, $"unknown value \"{t}\" (expected one of {string.Join(", ", Enum.GetNames<T>())})");
            }

            return value;
        }
    }
}

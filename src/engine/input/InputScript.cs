using System.Numerics;
using System.Text.Json;

namespace Bumblefest.Engine.Input;

/// <summary>
/// A list of frame-numbered input events for tests and headless runs (<c>--input-script FILE</c>), kept in frame
/// order (events of one frame in the order given). The JSON format is described in src/engine/input/README.md;
/// a bad file fails with one <see cref="InvalidDataException"/> naming the file and the JSON path.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputEvent> _events = new();

    /// <summary>The events in frame order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Adds an event, keeping frame order (after events of the same frame already added).</summary>
    public InputScript Add(InputEvent e)
    {
        if (e.Frame < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.Frame, "An input event's frame must be 0 or more.");
        }

        if (e.Kind is InputEventKind.PadConnection or InputEventKind.PadButton or InputEventKind.PadAxis && (uint)e.Pad >= InputFrame.PadCount)
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.Pad, $"A pad index runs from 0 to {InputFrame.PadCount - 1}.");
        }

        if (e.Kind is InputEventKind.Axis or InputEventKind.Button && string.IsNullOrEmpty(e.Name))
        {
            throw new ArgumentException("A named axis or button event needs a name.", nameof(e));
        }

        int i = _events.Count;
        while (i > 0 && _events[i - 1].Frame > e.Frame)
        {
            i--;
        }

        _events.Insert(i, e);
        return this;
    }

    public static InputScript Load(string path)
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

    public static InputScript Parse(string json, string source = "input script")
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
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{source}: $.events: a list of events is required");
            }

            var script = new InputScript();
            int i = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                script.Add(ParseEvent(e, $"$.events[{i++}]", source));
            }

            return script;
        }
    }

    private static InputEvent ParseEvent(JsonElement e, string path, string source)
    {
        InvalidDataException Error(string at, string message) => new($"{source}: {path}{at}: {message}");

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(string.Empty, "an event must be an object");
        }

        if (!e.TryGetProperty("frame", out JsonElement f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int frame) || frame < 0)
        {
            throw Error(".frame", "a frame number of 0 or more is required");
        }

        bool Down()
        {
            if (!e.TryGetProperty("down", out JsonElement d))
            {
                return true;
            }

            return d.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(".down", "expected true or false"),
            };
        }

        float Number(string field)
        {
            if (!e.TryGetProperty(field, out JsonElement v) || v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
            {
                throw Error("." + field, "a number is required");
            }

            return v.GetSingle();
        }

        string Text(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            {
                throw Error("." + field, "a non-empty string is required");
            }

            return v.GetString()!;
        }

        T EnumValue<T>(string field)
            where T : struct, Enum
        {
            if (!e.TryGetProperty(field, out JsonElement v))
            {
                throw Error("." + field, "required");
            }

            string t = Text(v, field);
            if (!Enum.TryParse(t, ignoreCase: true, out T value) || !Enum.IsDefined(value) || char.IsAsciiDigit(t[0]))
            {
                throw Error("." + field, $"unknown value \"{t}\" (expected one of {string.Join(", ", Enum.GetNames<T>())})");
            }

            return value;
        }

        if (e.TryGetProperty("key", out JsonElement key))
        {
            string t = Text(key, "key");
            if (!KeyNames.TryParse(t, out KeyCode code))
            {
                throw Error(".key", $"unknown key \"{t}\"");
            }

            return new InputEvent(frame, InputEventKind.Key, Key: code, Down: Down());
        }

        if (e.TryGetProperty("mouseButton", out JsonElement mb))
        {
            if (mb.ValueKind != JsonValueKind.Number || !mb.TryGetInt32(out int b) || b < 0 || b > 2)
            {
                throw Error(".mouseButton", "expected 0 (left), 1 (right) or 2 (middle)");
            }

            return new InputEvent(frame, InputEventKind.Key, Key: KeyCode.Mouse0 + b, Down: Down());
        }

        if (e.TryGetProperty("mouse", out JsonElement m))
        {
            if (m.ValueKind != JsonValueKind.Array || m.GetArrayLength() != 2 || m[0].ValueKind != JsonValueKind.Number || m[1].ValueKind != JsonValueKind.Number)
            {
                throw Error(".mouse", "expected [x, y] in window pixels");
            }

            return InputEvent.MouseMove(frame, new Vector2(m[0].GetSingle(), m[1].GetSingle()));
        }

        if (e.TryGetProperty("wheel", out _))
        {
            return InputEvent.Wheel(frame, Number("wheel"));
        }

        if (e.TryGetProperty("axis", out JsonElement axis))
        {
            return InputEvent.NamedAxis(frame, Text(axis, "axis"), Number("value"));
        }

        if (e.TryGetProperty("button", out JsonElement button))
        {
            return InputEvent.NamedButton(frame, Text(button, "button"), Down());
        }

        if (e.TryGetProperty("pad", out JsonElement pad))
        {
            if (pad.ValueKind != JsonValueKind.Number || !pad.TryGetInt32(out int p) || (uint)p >= InputFrame.PadCount)
            {
                throw Error(".pad", $"a pad index from 0 to {InputFrame.PadCount - 1} is required");
            }

            if (e.TryGetProperty("padButton", out _))
            {
                return InputEvent.PadButtonDown(frame, p, EnumValue<PadButton>("padButton"), Down());
            }

            if (e.TryGetProperty("padAxis", out _))
            {
                return InputEvent.PadAxisValue(frame, p, EnumValue<PadAxis>("padAxis"), Number("value"));
            }

            if (e.TryGetProperty("connected", out JsonElement c) && c.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return InputEvent.PadConnected(frame, p, c.GetBoolean());
            }

            throw Error(string.Empty, "a pad event needs padButton, padAxis or connected");
        }

        throw Error(string.Empty, "an event needs one of key, mouseButton, mouse, wheel, axis, button or pad");
    }
}

using System.Text;

namespace Bumblefest.Engine.Content;

/// <summary>The kind of a parsed JSON value.</summary>
internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// A parsed JSON value that remembers where it stands: its parent, its key or index, and the line and byte
/// of its first character, so every content error can name the JSON path and the place in the file.
/// </summary>
internal sealed class JsonNode
{
    private static readonly List<JsonNode> _none = new(0);

    public JsonNode(JsonKind kind, JsonNode? parent, string? key, int index, int line, int column)
    {
        Kind = kind;
        Parent = parent;
        Key = key;
        Index = index;
        Line = line;
        Column = column;
        if (kind == JsonKind.Object || kind == JsonKind.Array)
        {
            Children = new List<JsonNode>();
        }
    }

    public JsonKind Kind { get; }

    public JsonNode? Parent { get; }

    /// <summary>The key of this value in its parent object, or null.</summary>
    public string? Key { get; }

    /// <summary>The index of this value in its parent array, or −1.</summary>
    public int Index { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    /// <summary>1-based byte of the value's first character within its line.</summary>
    public int Column { get; }

    /// <summary>String content, or the number as written.</summary>
    public string? Text { get; set; }

    /// <summary>Array items or object members (each member carries its <see cref="Key"/>), in file order.</summary>
    public List<JsonNode> Children { get; } = _none;

    public bool IsObject => Kind == JsonKind.Object;

    public bool IsArray => Kind == JsonKind.Array;

    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>The JSON path of this value, as in <c>$.objects[2].components[0].speed</c>.</summary>
    public string Path
    {
        get
        {
            var segments = new List<JsonNode>();
            for (JsonNode? n = this; n?.Parent != null; n = n.Parent)
            {
                segments.Add(n);
            }

            var sb = new StringBuilder("$");
            for (int i = segments.Count - 1; i >= 0; i--)
            {
                JsonNode n = segments[i];
                if (n.Key == null)
                {
                    sb.Append('[').Append(n.Index).Append(']');
                }
                else if (IsPlainKey(n.Key))
                {
                    sb.Append('.').Append(n.Key);
                }
                else
                {
                    sb.Append("['").Append(n.Key.Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
                }
            }

            return sb.ToString();
        }
    }

    /// <summary>How the value reads in an error message: "a string", "an array" …</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => Children.Count == 1 ? "an array of 1 item" : $"an array of {Children.Count} items",
        JsonKind.String => $"the string \"{Text}\"",
        JsonKind.Number => $"the number {Text}",
        JsonKind.True => "true",
        JsonKind.False => "false",
        _ => "null",
    };

    /// <summary>The member with this key of an object value, or null.</summary>
    public JsonNode? Get(string key)
    {
        if (Kind != JsonKind.Object)
        {
            return null;
        }

        foreach (JsonNode c in Children)
        {
            if (c.Key == key)
            {
                return c;
            }
        }

        return null;
    }

    private static bool IsPlainKey(string key)
    {
        if (key.Length == 0 || char.IsAsciiDigit(key[0]))
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}

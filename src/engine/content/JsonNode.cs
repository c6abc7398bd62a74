using System.Text;

namespace Bumblefest.Engine.Content;

/// <summary>The kind of a parsed JSON value.</summary>
internal enum JsonKind : byte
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
/// A JSON value of a content file that knows where it stands: its parent and its key or index, so every content
/// error can name the JSON path, and the line and byte of its first character. A view into a <see cref="JsonTree"/>.
/// </summary>
internal readonly struct JsonNode
{
    private readonly JsonTree _tree;
    private readonly int _id;

    public JsonNode(JsonTree tree, int id)
    {
        _tree = tree;
        _id = id;
    }

    public JsonKind Kind => Entry.Kind;

    public JsonNode? Parent => Entry.Parent >= 0 ? new JsonNode(_tree, Entry.Parent) : null;

    /// <summary>The key of this value in its parent object, or null.</summary>
    public string? Key => _tree.InObject(in Entry) ? _tree.String(Entry.Slot) : null;

    /// <summary>The index of this value in its parent array, or −1.</summary>
    public int Index => Entry.Parent >= 0 && !_tree.InObject(in Entry) ? Entry.Slot : -1;

    /// <summary>1-based line of the value's first character.</summary>
    public int Line => _tree.Place(Entry.Offset).Line;

    /// <summary>1-based byte of the value's first character within its line.</summary>
    public int Column => _tree.Place(Entry.Offset).Column;

    /// <summary>String content, or the number as written; null for other kinds.</summary>
    public string? Text => Entry.Kind switch
    {
        JsonKind.String => _tree.String(Entry.Value),
        JsonKind.Number => Encoding.UTF8.GetString(Number),
        _ => null,
    };

    /// <summary>The number as written, in UTF-8 (numbers only).</summary>
    public ReadOnlySpan<byte> Number => _tree.Raw(in Entry);

    /// <summary>Array items or object members (each member carries its <see cref="Key"/>), in file order.</summary>
    public Items Children => Entry.Kind is JsonKind.Object or JsonKind.Array ? new(_tree, Entry.Value, Entry.ChildCount) : default;

    public bool IsObject => Entry.Kind == JsonKind.Object;

    public bool IsArray => Entry.Kind == JsonKind.Array;

    public bool IsNull => Entry.Kind == JsonKind.Null;

    /// <summary>The JSON path of this value, as in <c>$.objects[2].components[0].speed</c>.</summary>
    public string Path
    {
        get
        {
            var segments = new List<JsonNode>();
            for (JsonNode n = this; n.Parent is JsonNode p; n = p)
            {
                segments.Add(n);
            }

            var sb = new StringBuilder("$");
            for (int i = segments.Count - 1; i >= 0; i--)
            {
                JsonNode n = segments[i];
                sb.Append(n.Key is string key ? KeySegment(key) : $"[{n.Index}]");
            }

            return sb.ToString();
        }
    }

    private ref readonly JsonTree.Entry Entry => ref _tree.At(_id);

    /// <summary>A key as a path segment: <c>.key</c>, or <c>['some key']</c> when it is not a plain name.</summary>
    public static string KeySegment(string key)
    {
        bool plain = key.Length > 0 && !char.IsAsciiDigit(key[0]);
        foreach (char c in key)
        {
            plain &= char.IsAsciiLetterOrDigit(c) || c == '_';
        }

        return plain ? "." + key : "['" + key.Replace("'", "\\'", StringComparison.Ordinal) + "']";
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

    /// <summary>A number that is a 32-bit integer as written (no fraction, no exponent).</summary>
    public bool TryInt32(out int value)
    {
        value = 0;
        return Kind == JsonKind.Number && int.TryParse(Number, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A number that is finite as a 32-bit float.</summary>
    public bool TryFloat(out float value)
    {
        value = 0;
        return Kind == JsonKind.Number
            && float.TryParse(Number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    /// <summary>The member with this key of an object value, or null.</summary>
    public JsonNode? Get(string key)
    {
        if (Entry.Kind != JsonKind.Object)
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

    /// <summary>The children of a value, by index and in a foreach that allocates nothing.</summary>
    public readonly struct Items
    {
        private readonly JsonTree _tree;
        private readonly int _first;

        public Items(JsonTree tree, int first, int count)
        {
            _tree = tree;
            _first = first;
            Count = count;
        }

        public int Count { get; }

        public JsonNode this[int index] => (uint)index < (uint)Count
            ? new JsonNode(_tree, _tree.ChildId(_first + index))
            : throw new ArgumentOutOfRangeException(nameof(index));

        public Enumerator GetEnumerator() => new(this);

        public struct Enumerator
        {
            private readonly Items _items;
            private int _index;

            public Enumerator(Items items)
            {
                _items = items;
                _index = -1;
            }

            public readonly JsonNode Current => _items[_index];

            public bool MoveNext() => ++_index < _items.Count;
        }
    }
}

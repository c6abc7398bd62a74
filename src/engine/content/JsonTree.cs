using System.Text.Json;

namespace Bumblefest.Engine.Content;

/// <summary>
/// One content file parsed into a flat table: an entry per JSON value (kind, parent, key or index, byte offset,
/// children) and shared strings, read through <see cref="JsonNode"/>. A scene of thousands of objects makes
/// no object per value, which keeps loads short and the collector quiet. Comments and trailing commas are
/// allowed (designers edit these files by hand); a key given twice in one object is an error.
/// </summary>
internal sealed class JsonTree
{
    private static readonly JsonReaderOptions _options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private readonly byte[] _bytes;
    private readonly int _start;
    private readonly List<string> _strings = new();
    private Entry[] _entries;
    private int[] _childIds;
    private int _count;
    private int _childCount;
    private int[]? _lineStarts;

    private JsonTree(byte[] bytes, int start, string file)
    {
        _bytes = bytes;
        _start = start;
        File = file;

        // Content files hold a value every 8 bytes or so; one table sized near that avoids a chain of large
        // resized copies (each a large-object allocation the collector must sweep).
        _entries = new Entry[Math.Max(64, (bytes.Length - start) / 8)];
        _childIds = new int[_entries.Length];
    }

    /// <summary>The file, relative to the content root.</summary>
    public string File { get; }

    public JsonNode Root => new(this, 0);

    /// <summary>Parses a whole file; throws <see cref="ContentException"/> naming the file, path and place.</summary>
    public static JsonTree Parse(byte[] bytes, string file)
    {
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var tree = new JsonTree(bytes, start, file);
        tree.Read();
        return tree;
    }

    internal ref readonly Entry At(int id) => ref _entries[id];

    internal string String(int id) => _strings[id];

    internal bool InObject(in Entry e) => e.Parent >= 0 && _entries[e.Parent].Kind == JsonKind.Object;

    internal int ChildId(int slot) => _childIds[slot];

    internal ReadOnlySpan<byte> Raw(in Entry e) => _bytes.AsSpan(_start + e.Offset, e.Value);

    /// <summary>1-based line and byte of a value's first character.</summary>
    internal (int Line, int Column) Place(int offset)
    {
        _lineStarts ??= LineStarts(_bytes.AsSpan(_start));
        int i = Array.BinarySearch(_lineStarts, offset);
        if (i < 0)
        {
            i = ~i - 1;
        }

        return (i + 1, offset - _lineStarts[i] + 1);
    }

    // Runs once per file over every token. The game and the bench compile their code optimised on first use, and
    // a ReadyToRun build carries it compiled ahead; marking it for aggressive optimisation would keep it out of
    // that build and have the first file (the settings) wait about 20 ms for the compiler.
    private void Read()
    {
        ReadOnlySpan<byte> utf8 = _bytes.AsSpan(_start);
        var reader = new Utf8JsonReader(utf8, _options);
        var open = new List<int>(16);              // ids of open containers
        var pending = new List<List<int>>(16);      // child ids of each open container, reused by depth
        var interned = new Dictionary<string, int>(StringComparer.Ordinal);
        Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> lookup = interned.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> buffer = stackalloc char[128];
        int key = -1;
        try
        {
            while (reader.Read())
            {
                JsonTokenType token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    key = Intern(ref reader, buffer, interned, lookup, open[^1]);
                    List<int> siblings = pending[open.Count - 1];
                    for (int i = 0; i < siblings.Count; i++)
                    {
                        if (_entries[siblings[i]].Slot == key)
                        {
                            // Named at the second key, in the object that holds both.
                            (int line, int column) = Place((int)reader.TokenStartIndex);
                            throw new ContentException(File, new JsonNode(this, open[^1]).Path, line, column, $"the key \"{_strings[key]}\" is given twice");
                        }
                    }

                    continue;
                }

                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    int done = open[^1];
                    List<int> children = pending[open.Count - 1];
                    EnsureChildren(children.Count);
                    _entries[done].Value = _childCount;
                    _entries[done].ChildCount = children.Count;
                    children.CopyTo(_childIds, _childCount);
                    _childCount += children.Count;
                    children.Clear();
                    open.RemoveAt(open.Count - 1);
                    continue;
                }

                if (_count == _entries.Length)
                {
                    Array.Resize(ref _entries, _count * 2);
                    Array.Resize(ref _childIds, _count * 2);
                }

                int id = _count++;
                int parent = open.Count > 0 ? open[^1] : -1;
                bool member = parent >= 0 && _entries[parent].Kind == JsonKind.Object;
                ref Entry e = ref _entries[id];
                e = new Entry
                {
                    Parent = parent,
                    Slot = member ? key : parent >= 0 ? pending[open.Count - 1].Count : -1,
                    Offset = (int)reader.TokenStartIndex,
                };
                key = -1;
                if (parent >= 0)
                {
                    pending[open.Count - 1].Add(id);
                }

                switch (token)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        e.Kind = token == JsonTokenType.StartObject ? JsonKind.Object : JsonKind.Array;
                        open.Add(id);
                        if (pending.Count < open.Count)
                        {
                            pending.Add(new List<int>());
                        }

                        break;
                    case JsonTokenType.String:
                        e.Kind = JsonKind.String;
                        e.Value = Intern(ref reader, buffer, interned, lookup, id);
                        break;
                    case JsonTokenType.Number:
                        e.Kind = JsonKind.Number;
                        e.Value = reader.ValueSpan.Length;
                        break;
                    case JsonTokenType.True:
                        e.Kind = JsonKind.True;
                        break;
                    case JsonTokenType.False:
                        e.Kind = JsonKind.False;
                        break;
                    default:
                        e.Kind = JsonKind.Null;
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            string where = open.Count > 0 ? new JsonNode(this, open[^1]).Path : "$";
            throw new ContentException(File, where, (int)(ex.LineNumber ?? 0) + 1, (int)(ex.BytePositionInLine ?? 0) + 1, "malformed JSON: " + Trim(ex.Message), ex);
        }

        if (_count == 0)
        {
            throw new ContentException(File, "$", 1, 1, "the file holds no JSON value");
        }
    }

    // at: the entry an error names (the string value itself, or the object that holds a key).
    private int Intern(ref Utf8JsonReader reader, scoped Span<char> buffer, Dictionary<string, int> interned, Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> lookup, int at)
    {
        try
        {
            // Keys and short values repeat ("position", "Spinner"): one string each per file.
            // Unescaped text never has more chars than its UTF-8 bytes.
            if (reader.ValueSpan.Length <= buffer.Length)
            {
                int n = reader.CopyString(buffer);
                if (lookup.TryGetValue(buffer[..n], out int known))
                {
                    return known;
                }
            }

            string s = reader.GetString()!;
            if (!interned.TryGetValue(s, out int id))
            {
                id = _strings.Count;
                _strings.Add(s);
                interned[s] = id;
            }

            return id;
        }
        catch (InvalidOperationException ex)
        {
            // The reader checks a string's bytes only when it is decoded: invalid UTF-8 or an escaped lone surrogate.
            (int line, int column) = Place((int)reader.TokenStartIndex);
            string what = reader.TokenType == JsonTokenType.PropertyName ? "a key" : "a string";
            throw new ContentException(File, new JsonNode(this, at).Path, line, column, $"{what} holds invalid UTF-8 or a lone surrogate", ex);
        }
    }

    private void EnsureChildren(int more)
    {
        if (_childCount + more > _childIds.Length)
        {
            Array.Resize(ref _childIds, Math.Max(_childIds.Length * 2, _childCount + more));
        }
    }

    private static int[] LineStarts(ReadOnlySpan<byte> utf8)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }

        return starts.ToArray();
    }

    // The reader's messages end in " LineNumber: 3 | BytePositionInLine: 5."; we give the place ourselves. They
    // quote the offending character as it is, so a stray line break would split the one-line error.
    private static string Trim(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string text = (cut >= 0 ? message[..cut] : message).TrimEnd();
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>One JSON value (24 bytes).</summary>
    internal struct Entry
    {
        /// <summary>Parent entry, or −1 for the root.</summary>
        public int Parent;

        /// <summary>The key's string id in an object, the index in an array, −1 for the root.</summary>
        public int Slot;

        /// <summary>Byte offset of the first character.</summary>
        public int Offset;

        /// <summary>A string's string id, a number's length in bytes, a container's first child slot.</summary>
        public int Value;

        /// <summary>Children of a container.</summary>
        public int ChildCount;

        public JsonKind Kind;
    }
}

using System.Text;
using System.Text.Json;

namespace Bumblefest.Engine.Content;

/// <summary>
/// Reads a content file into <see cref="JsonNode"/>s that keep their line and byte. Comments and trailing
/// commas are allowed (designers edit these files by hand); a key given twice in one object is an error.
/// </summary>
internal static class JsonTree
{
    private static readonly JsonReaderOptions _options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses a whole file; throws <see cref="ContentException"/> naming the file, path and place.</summary>
    public static JsonNode Parse(ReadOnlySpan<byte> utf8, string file)
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        int[] lineStarts = LineStarts(utf8);
        var reader = new Utf8JsonReader(utf8, _options);
        var open = new Stack<JsonNode>();
        JsonNode? root = null;
        string? key = null;
        try
        {
            while (reader.Read())
            {
                JsonTokenType token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    key = reader.GetString()!;
                    JsonNode owner = open.Peek();
                    if (owner.Get(key) != null)
                    {
                        (int kl, int kc) = Place(lineStarts, reader.TokenStartIndex);
                        throw new ContentException(file, owner.Path, kl, kc, $"the key \"{key}\" is given twice");
                    }

                    continue;
                }

                if (token == JsonTokenType.EndObject || token == JsonTokenType.EndArray)
                {
                    open.Pop();
                    continue;
                }

                JsonNode? parent = open.Count > 0 ? open.Peek() : null;
                (int line, int column) = Place(lineStarts, reader.TokenStartIndex);
                JsonKind kind = token switch
                {
                    JsonTokenType.StartObject => JsonKind.Object,
                    JsonTokenType.StartArray => JsonKind.Array,
                    JsonTokenType.String => JsonKind.String,
                    JsonTokenType.Number => JsonKind.Number,
                    JsonTokenType.True => JsonKind.True,
                    JsonTokenType.False => JsonKind.False,
                    _ => JsonKind.Null,
                };
                bool inObject = parent is { IsObject: true };
                var node = new JsonNode(kind, parent, inObject ? key : null, parent == null || inObject ? -1 : parent.Children.Count, line, column);
                if (kind == JsonKind.String)
                {
                    node.Text = reader.GetString();
                }
                else if (kind == JsonKind.Number)
                {
                    node.Text = Encoding.UTF8.GetString(reader.ValueSpan);
                }

                if (parent == null)
                {
                    root = node;
                }
                else
                {
                    parent.Children.Add(node);
                }

                key = null;
                if (kind == JsonKind.Object || kind == JsonKind.Array)
                {
                    open.Push(node);
                }
            }
        }
        catch (JsonException e)
        {
            string where = open.Count > 0 ? open.Peek().Path : "$";
            throw new ContentException(file, where, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "malformed JSON: " + Trim(e.Message), e);
        }

        return root ?? throw new ContentException(file, "$", 1, 1, "the file holds no JSON value");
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

    private static (int Line, int Column) Place(int[] lineStarts, long offset)
    {
        int i = Array.BinarySearch(lineStarts, (int)offset);
        if (i < 0)
        {
            i = ~i - 1;
        }

        return (i + 1, (int)offset - lineStarts[i] + 1);
    }

    // The reader's messages end in " LineNumber: 3 | BytePositionInLine: 5."; we give the place ourselves.
    private static string Trim(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }
}

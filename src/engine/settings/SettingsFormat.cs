using System.Text.Json;
using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Settings;

/// <summary>
/// The settings file's layout: <c>{"format": "bumblefest-settings", "version": 1, "ints": {"GameType": 2}}</c>.
/// Files written before the format and version were added hold only <c>"ints"</c> and read as version 1. Read
/// with the content files' reader, so a byte-order mark, comments and trailing commas are accepted and bad UTF-8
/// is an error like any other.
/// </summary>
internal static class SettingsFormat
{
    public const string Name = "bumblefest-settings";
    public const int Version = 1;

    /// <summary>Larger files are not settings this game wrote; reading them whole would only cost memory.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The values of a file, or the newer version it declares (values then left empty).</summary>
    public sealed record Contents(Dictionary<string, int> Ints, int? NewerVersion);

    /// <summary>Reads a file's bytes; throws <see cref="InvalidDataException"/> with a one-line reason.</summary>
    public static Contents Parse(byte[] bytes, string file)
    {
        JsonNode root;
        try
        {
            root = JsonTree.Parse(bytes, file).Root;
        }
        catch (ContentException e)
        {
            throw new InvalidDataException(e.Problem + Place(e), e);
        }

        if (!root.IsObject)
        {
            throw new InvalidDataException("expected an object with an \"ints\" object");
        }

        if (root.Get("format") is JsonNode format && (format.Kind != JsonKind.String || format.Text != Name))
        {
            throw new InvalidDataException($"$.format is {format.Describe()}, not \"{Name}\"");
        }

        if (root.Get("version") is JsonNode version)
        {
            if (!version.TryInt32(out int v) || v < 1)
            {
                throw new InvalidDataException($"$.version is {version.Describe()}, not a version number");
            }

            if (v > Version)
            {
                return new Contents(new Dictionary<string, int>(StringComparer.Ordinal), v);
            }
        }

        if (root.Get("ints") is not JsonNode ints || !ints.IsObject)
        {
            throw new InvalidDataException("expected an object with an \"ints\" object");
        }

        var read = new Dictionary<string, int>(ints.Children.Count, StringComparer.Ordinal);
        foreach (JsonNode p in ints.Children)
        {
            if (!p.TryInt32(out int v))
            {
                throw new InvalidDataException($"{p.Path} is {Shorten(p.Describe())}, not a 32-bit integer");
            }

            read[p.Key!] = v;
        }

        return new Contents(read, null);
    }

    /// <summary>The writer's settings: the layout is indented, for a person who opens the file.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>Writes the current layout through a writer the caller keeps (and flushes).</summary>
    public static void Write(Utf8JsonWriter json, Dictionary<string, int> ints)
    {
        json.WriteStartObject();
        json.WriteString("format", Name);
        json.WriteNumber("version", Version);
        json.WriteStartObject("ints");
        foreach (KeyValuePair<string, int> kv in ints)
        {
            json.WriteNumber(kv.Key, kv.Value);
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static string Place(ContentException e) => e.Line > 0 ? $" at {e.JsonPath} (line {e.Line}, byte {e.BytePositionInLine})" : string.Empty;

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}

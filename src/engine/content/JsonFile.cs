using System.Text;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Content;

/// <summary>
/// The engine's one way to read a JSON data file outside the scene loader (input bindings and scripts, physics
/// settings): the same reader as scenes (<see cref="JsonTree"/>: a byte-order mark, comments and trailing
/// commas read; bad UTF-8 or a duplicate key an error), and errors in the same one-line form,
/// <c>file: $.path (line 3, byte 5): problem</c>, as <see cref="InvalidDataException"/>.
/// </summary>
internal static class JsonFile
{
    /// <summary>Data files are small; anything larger is not one of ours and would only cost memory.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>Reads and parses a file; throws <see cref="InvalidDataException"/> naming it.</summary>
    public static JsonNode Read(string path)
    {
        byte[] bytes;
        try
        {
            if (FileKinds.Of(path) is FileKind.Folder or FileKind.Special)
            {
                throw new InvalidDataException($"{path}: not a regular file");
            }

            if (new FileInfo(path).Length > MaxBytes)
            {
                throw new InvalidDataException($"{path}: larger than {MaxBytes >> 20} MiB");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }

        return Parse(bytes, path);
    }

    /// <summary>Parses text already in memory (tests, strings built in code).</summary>
    public static JsonNode Parse(string json, string source) => Parse(Encoding.UTF8.GetBytes(json), source);

    public static JsonNode Parse(byte[] bytes, string source)
    {
        try
        {
            return JsonTree.Parse(bytes, source).Root;
        }
        catch (ContentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>An error at a value, in the one-line form.</summary>
    public static InvalidDataException Error(string source, JsonNode at, string problem) => new(ContentException.At(source, at, problem).Message);

    /// <summary>An error at a member an object lacks or holds wrongly: the member's path, the object's place.</summary>
    public static InvalidDataException Error(string source, JsonNode obj, string key, string problem) =>
        obj.Get(key) is JsonNode member
            ? Error(source, member, problem)
            : new(new ContentException(source, obj.Path + JsonNode.KeySegment(key), obj.Line, obj.Column, problem).Message);
}

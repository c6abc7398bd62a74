using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Content;

/// <summary>
/// A content file could not be loaded. Thrown once per failed load, before anything of it is handed out; the
/// message reads <c>scenes/demo.scene.json: $.objects[2].components[0].speed (line 14, byte 23): problem</c>,
/// followed on the same line by where a failing template or asset was used from.
/// </summary>
public sealed class ContentException : SceneLoadException
{
    public ContentException()
        : this(string.Empty, null, 0, 0, "content could not be loaded")
    {
    }

    public ContentException(string message)
        : this(string.Empty, null, 0, 0, message)
    {
    }

    public ContentException(string message, Exception inner)
        : this(string.Empty, null, 0, 0, message, inner)
    {
    }

    /// <param name="file">Path of the file relative to the content root, with '/' separators.</param>
    /// <param name="jsonPath">JSON path of the faulty value (<c>$</c> is the whole file), or null.</param>
    /// <param name="line">1-based line, or 0 when unknown.</param>
    /// <param name="bytePositionInLine">1-based byte within the line, or 0 when unknown.</param>
    /// <param name="problem">What is wrong, in a few words.</param>
    /// <param name="inner">The underlying failure, if any.</param>
    public ContentException(string file, string? jsonPath, int line, int bytePositionInLine, string problem, Exception? inner = null)
        : this(file, jsonPath, line, bytePositionInLine, problem, Format(file, jsonPath, line, bytePositionInLine, problem), inner)
    {
    }

    private ContentException(string file, string? jsonPath, int line, int bytePositionInLine, string problem, string message, Exception? inner)
        : base(message, inner!)
    {
        File = file;
        JsonPath = jsonPath;
        Line = line;
        BytePositionInLine = bytePositionInLine;
        Problem = problem;
    }

    /// <summary>The file at fault, relative to the content root ('/' separators).</summary>
    public string File { get; }

    /// <summary>JSON path of the faulty value in <see cref="File"/>, or null.</summary>
    public string? JsonPath { get; }

    /// <summary>1-based line in <see cref="File"/>, or 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>1-based byte within <see cref="Line"/>, or 0 when unknown.</summary>
    public int BytePositionInLine { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    /// <summary>The same error with a note of where the failing file was used from appended to the message.</summary>
    internal ContentException UsedFrom(string file, JsonNode at) =>
        new(File, JsonPath, Line, BytePositionInLine, Problem, $"{Message} (used from {file}: {at.Path}, line {at.Line}, byte {at.Column})", InnerException);

    internal static ContentException At(string file, JsonNode node, string problem, Exception? inner = null) =>
        new(file, node.Path, node.Line, node.Column, problem, inner);

    private static string Format(string file, string? jsonPath, int line, int bytePositionInLine, string problem)
    {
        string where = file;
        if (jsonPath != null)
        {
            where += ": " + jsonPath;
        }

        if (line > 0)
        {
            where += $" (line {line}, byte {bytePositionInLine})";
        }

        return where.Length == 0 ? problem : $"{where}: {problem}";
    }
}

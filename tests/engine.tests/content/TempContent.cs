namespace Bumblefest.Engine.Tests.Content;

/// <summary>A content root in a fresh temporary folder, for tests that write their own files; deleted on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(string buildJson = "{ \"scenes\": [] }")
    {
        Root = Path.Combine(Path.GetTempPath(), "bumblefest-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("build.json", buildJson);
    }

    public string Root { get; }

    /// <summary>Writes a file below the root, making its folders.</summary>
    public TempContent Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

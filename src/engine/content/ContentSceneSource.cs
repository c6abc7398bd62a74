using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Content;

/// <summary>
/// Scenes, templates and data assets from a content root folder (see <see cref="ContentPaths.FindRoot"/>):
/// <c>build.json</c>, <c>scenes/NAME.scene.json</c>, <c>templates/NAME.template.json</c>,
/// <c>assets/NAME.asset.json</c>. <see cref="Build"/> returns detached objects and runs no hooks; the runtime
/// adopts them between frames. A bad file fails the whole load with one <see cref="ContentException"/> and
/// nothing of the scene is handed out. Templates and data assets are kept per name once built, so every scene
/// shares them. Used on the main thread, at load time only.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private static readonly string[] _sceneKeys = { "objects" };
    private static readonly string[] _buildKeys = { "scenes" };

    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly List<string> _building = new();
    private readonly HashSet<(Type, string)> _warned = new();
    private readonly List<string> _buildList;
    private int _depth;

    /// <summary>Reads the build list of a content root; throws <see cref="ContentException"/> when it is missing or bad.</summary>
    public ContentSceneSource(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = Path.GetFullPath(root);
        _buildList = ReadBuildList();
    }

    /// <summary>Full path of the content root.</summary>
    public string Root { get; }

    /// <summary>Scene names from <c>build.json</c>, in build order.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>
    /// Builds every top-level object of <c>scenes/NAME.scene.json</c>, detached, references resolved, no hooks run.
    /// A scene need not be in the build list (its build index is then −1).
    /// </summary>
    public IReadOnlyList<GameObject> Build(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        string file = $"scenes/{sceneName}.scene.json";
        return TopLevel(() =>
        {
            if (!IsSafeName(sceneName) || !System.IO.File.Exists(FullPath(file)))
            {
                throw new ContentException(file, null, 0, 0, $"there is no scene \"{sceneName}\"");
            }

            JsonNode root = ReadFile(file).Root;
            var builder = new FileBuilder(this, file, objectsAllowed: true);
            if (!root.IsObject)
            {
                throw ValueReader.Wrong(builder, root, "a scene object {\"objects\": [...]}");
            }

            builder.CheckKeys(root, _sceneKeys);
            JsonNode objects = root.Get("objects") ?? throw ContentException.At(file, root, "a scene needs \"objects\"");
            if (!objects.IsArray)
            {
                throw ValueReader.Wrong(builder, objects, "an array of objects");
            }

            var roots = new List<GameObject>(objects.Children.Count);
            foreach (JsonNode o in objects.Children)
            {
                roots.Add(builder.BuildObject(o, null));
            }

            builder.SetMembers();
            foreach (GameObject r in roots)
            {
                r.RecomputeActiveSilently();
            }

            return (IReadOnlyList<GameObject>)roots;
        });
    }

    /// <summary>The detached prototype of a template, built on first use; copy it with <see cref="GameObject.Instantiate(GameObject)"/>.</summary>
    public GameObject GetTemplate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return TopLevel(() => LoadTemplate(name, null, null).Prototype);
    }

    /// <summary>The shared data asset of this name, loaded on first use.</summary>
    public T GetAsset<T>(string name)
        where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(name);
        return (T)TopLevel(() => LoadDataAsset(typeof(T), name, null, null));
    }

    internal TemplateEntry TemplateFor(JsonNode name, FileBuilder from)
    {
        if (name.Kind != JsonKind.String)
        {
            throw ValueReader.Wrong(from, name, "a template name");
        }

        return LoadTemplate(name.Text!, from, name);
    }

    internal DataAsset DataAssetFor(Type type, JsonNode name, FileBuilder from) => LoadDataAsset(type, name.Text!, from, name);

    /// <summary>Resolves a named asset; an unknown name warns once per load and gives the placeholder or null.</summary>
    internal object? NamedAssetFor(Type type, JsonNode name, FileBuilder from)
    {
        object? asset = AssetRegistry.Resolve(type, name.Text!, out bool found);
        if (!found && _warned.Add((type, name.Text!)))
        {
            string outcome = asset != null ? "using a placeholder" : "left empty";
            Debug.LogWarning($"{from.File}: {name.Path} (line {name.Line}, byte {name.Column}): no {type.Name} is named \"{name.Text}\"; {outcome}");
        }

        return asset;
    }

    private TemplateEntry LoadTemplate(string name, FileBuilder? from, JsonNode? at)
    {
        if (_templates.TryGetValue(name, out TemplateEntry? kept) && !kept.Prototype.IsDestroyed)
        {
            return kept;
        }

        string file = $"templates/{name}.template.json";
        string label = Enter("template", name, file, from, at);
        try
        {
            JsonNode root = ReadFile(file).Root;
            var builder = new FileBuilder(this, file, objectsAllowed: true);
            GameObject prototype = builder.BuildObject(root, null);
            builder.SetMembers();
            prototype.RecomputeActiveSilently();
            var entry = new TemplateEntry(prototype, builder.Locate(prototype));
            _templates[name] = entry;
            return entry;
        }
        catch (ContentException e) when (from != null)
        {
            throw e.UsedFrom(from.File, at!.Value);
        }
        finally
        {
            _building.Remove(label);
        }
    }

    private DataAsset LoadDataAsset(Type type, string name, FileBuilder? from, JsonNode? at)
    {
        if (!_assets.TryGetValue(name, out DataAsset? asset))
        {
            string file = $"assets/{name}.asset.json";
            string label = Enter("asset", name, file, from, at);
            try
            {
                asset = ReadDataAsset(file, name);
                _assets[name] = asset;
            }
            catch (ContentException e) when (from != null)
            {
                throw e.UsedFrom(from.File, at!.Value);
            }
            finally
            {
                _building.Remove(label);
            }
        }

        if (!type.IsInstanceOfType(asset))
        {
            Fail(from, at, $"assets/{name}.asset.json", $"the asset \"{name}\" is a {asset.GetType().Name}, not a {type.Name}");
        }

        return asset;
    }

    private DataAsset ReadDataAsset(string file, string name)
    {
        JsonNode root = ReadFile(file).Root;
        var builder = new FileBuilder(this, file, objectsAllowed: false);
        if (!root.IsObject)
        {
            throw ValueReader.Wrong(builder, root, "an asset object {\"type\": \"Name\", ...}");
        }

        JsonNode typeNode = root.Get("type") ?? throw ContentException.At(file, root, "a data asset needs a \"type\"");
        if (typeNode.Kind != JsonKind.String)
        {
            throw ValueReader.Wrong(builder, typeNode, "a data asset type name");
        }

        Type type = ContentTypes.FindDataAsset(typeNode.Text!, out string? problem) ?? throw ContentException.At(file, typeNode, problem!);

        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = name;
        foreach (JsonNode m in root.Children)
        {
            if (m.Key != "type")
            {
                builder.SetMember(asset, m);
            }
        }

        return asset;
    }

    /// <summary>Checks the name, the file and cycles before a template or asset is built, and marks it as being built.</summary>
    private string Enter(string kind, string name, string file, FileBuilder? from, JsonNode? at)
    {
        string label = kind + " " + name;
        if (!IsSafeName(name))
        {
            Fail(from, at, file, $"\"{name}\" is not a valid content name");
        }

        if (_building.Contains(label))
        {
            Fail(from, at, file, $"cycle: {string.Join(" → ", _building)} → {label}");
        }

        if (!System.IO.File.Exists(FullPath(file)))
        {
            Fail(from, at, file, $"there is no {kind} \"{name}\" ({file})");
        }

        _building.Add(label);
        return label;
    }

    /// <summary>Throws at the referring node when there is one, else at the file itself.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(FileBuilder? from, JsonNode? at, string file, string problem)
    {
        if (from != null && at != null)
        {
            throw ContentException.At(from.File, at.Value, problem);
        }

        throw new ContentException(file, null, 0, 0, problem);
    }

    /// <summary>Runs a load from outside; the warning set and the cycle chain belong to the outermost load.</summary>
    private T TopLevel<T>(Func<T> load)
    {
        if (_depth == 0)
        {
            _warned.Clear();
            _building.Clear();
        }

        _depth++;
        try
        {
            return load();
        }
        finally
        {
            _depth--;
        }
    }

    private List<string> ReadBuildList()
    {
        const string File = ContentPaths.BuildFile;
        if (!System.IO.File.Exists(FullPath(File)))
        {
            throw new ContentException(File, null, 0, 0, $"there is no build list in {Root}");
        }

        JsonNode root = ReadFile(File).Root;
        var builder = new FileBuilder(this, File, objectsAllowed: false);
        if (!root.IsObject)
        {
            throw ValueReader.Wrong(builder, root, "{\"scenes\": [names]}");
        }

        builder.CheckKeys(root, _buildKeys);
        JsonNode scenes = root.Get("scenes") ?? throw ContentException.At(File, root, "the build list needs \"scenes\"");
        if (!scenes.IsArray)
        {
            throw ValueReader.Wrong(builder, scenes, "an array of scene names");
        }

        var names = new List<string>();
        foreach (JsonNode s in scenes.Children)
        {
            if (s.Kind != JsonKind.String || !IsSafeName(s.Text!))
            {
                throw ValueReader.Wrong(builder, s, "a scene name");
            }

            if (names.Contains(s.Text!))
            {
                throw ContentException.At(File, s, $"the scene \"{s.Text}\" is listed twice");
            }

            if (!System.IO.File.Exists(FullPath($"scenes/{s.Text}.scene.json")))
            {
                throw ContentException.At(File, s, $"there is no scene file scenes/{s.Text}.scene.json");
            }

            names.Add(s.Text!);
        }

        return names;
    }

    private JsonTree ReadFile(string file)
    {
        byte[] bytes;
        try
        {
            // A FIFO or device named like a content file would block the load or never end it.
            if (FileKinds.Of(FullPath(file)) != FileKind.Regular)
            {
                throw new ContentException(file, null, 0, 0, "not a regular file");
            }

            bytes = System.IO.File.ReadAllBytes(FullPath(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, 0, 0, "cannot read the file: " + e.Message, e);
        }

        return JsonTree.Parse(bytes, file);
    }

    private string FullPath(string file) => Path.Combine(Root, file);

    /// <summary>Names are relative paths below their folder: '/'-separated segments, no "." or "..", no '\' or ':'.</summary>
    private static bool IsSafeName(string name)
    {
        if (name.Length == 0 || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (string segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                return false;
            }
        }

        return true;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// World settings and layer table, read from content/physics.json at start-up. A physics world takes the
/// values current when it is created; <see cref="Apply"/> also configures <see cref="LayerMask"/>.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>The settings new physics worlds use; the defaults match content/physics.json.</summary>
    public static PhysicsSettings Current { get; private set; } = new();

    /// <summary>Layer names by index, "Default" first (at most 32).</summary>
    public IReadOnlyList<string> Layers { get; init; } = new[] { "Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI" };

    /// <summary>Pairs of layer names whose colliders never touch (the rest all do).</summary>
    public IReadOnlyList<(string A, string B)> IgnoredLayerPairs { get; init; } = Array.Empty<(string, string)>();

    /// <summary>Gravity in m/s², world axes.</summary>
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Substeps per physics step (1 to 16); two at 60 steps a second hold the game's capsules and boxes steady.</summary>
    public int Substeps { get; init; } = 2;

    /// <summary>Solver iterations per substep (1 to 64).</summary>
    public int SolverIterations { get; init; } = 8;

    /// <summary>Relaxation iterations per substep (0 to 64).</summary>
    public int RelaxationIterations { get; init; } = 4;

    /// <summary>Step with Jitter's worker threads; off by default so a seeded run repeats exactly.</summary>
    public bool Multithreaded { get; init; }

    /// <summary>
    /// Jitter's deterministic solve order (on by default): without it the order of contacts follows object hash
    /// codes, so a seeded run need not repeat from one process to the next. It costs nothing measurable here.
    /// </summary>
    public bool Deterministic { get; init; } = true;

    /// <summary>
    /// Jitter's extra contact points between touching flat faces (steadier stacked boxes); off by default: the game's
    /// bodies are capsules and balls, and the extra points cost about a fifth of a crowded step.
    /// </summary>
    public bool AuxiliaryContactPoints { get; init; }

    /// <summary>
    /// Contacts of balls and capsules against balls, capsules and boxes worked out in closed form (on by default)
    /// instead of by Jitter's general search, which costs several times more per pair; other pairs and deep
    /// overlaps still take the general search.
    /// </summary>
    public bool ClosedFormContacts { get; init; } = true;

    /// <summary>Makes these the settings of worlds created from now on and configures the layer names.</summary>
    public void Apply()
    {
        LayerMask.Configure(Layers);
        Physics.Gravity = Gravity;
        Current = this;
    }

    /// <summary>content/physics.json beside the program or in a folder above it, or null.</summary>
    public static string? FindDefaultFile()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "physics.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Reads and applies a settings file; throws <see cref="InvalidDataException"/> naming the file and the JSON path of a bad value.</summary>
    public static PhysicsSettings Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message}).", e);
        }

        PhysicsSettings s = Parse(json, path);
        s.Apply();
        return s;
    }

    /// <summary>Parses settings JSON; missing keys keep their defaults.</summary>
    public static PhysicsSettings Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(fileName, "$", "an object");
            }

            var d = new PhysicsSettings();
            IReadOnlyList<string> layers = d.Layers;
            if (root.TryGetProperty("layers", out JsonElement l))
            {
                layers = Strings(l, fileName, "$.layers");
                if (layers.Count == 0 || layers.Count > 32 || layers[0] != "Default")
                {
                    throw Bad(fileName, "$.layers", "1 to 32 names, the first one \"Default\"");
                }
            }

            var pairs = new List<(string, string)>();
            if (root.TryGetProperty("ignoredLayerPairs", out JsonElement ip))
            {
                if (ip.ValueKind != JsonValueKind.Array)
                {
                    throw Bad(fileName, "$.ignoredLayerPairs", "an array of [layer, layer] pairs");
                }

                int i = 0;
                foreach (JsonElement pair in ip.EnumerateArray())
                {
                    string at = $"$.ignoredLayerPairs[{i++}]";
                    List<string> names = Strings(pair, fileName, at);
                    if (names.Count != 2 || !Contains(layers, names[0]) || !Contains(layers, names[1]))
                    {
                        throw Bad(fileName, at, "two names from $.layers");
                    }

                    pairs.Add((names[0], names[1]));
                }
            }

            return new PhysicsSettings
            {
                Layers = layers,
                IgnoredLayerPairs = pairs,
                Gravity = root.TryGetProperty("gravity", out JsonElement g) ? Vector(g, fileName, "$.gravity") : d.Gravity,
                Substeps = Int(root, "substeps", d.Substeps, 1, 16, fileName),
                SolverIterations = Int(root, "solverIterations", d.SolverIterations, 1, 64, fileName),
                RelaxationIterations = Int(root, "relaxationIterations", d.RelaxationIterations, 0, 64, fileName),
                Multithreaded = Bool(root, "multithreaded", d.Multithreaded, fileName),
                Deterministic = Bool(root, "deterministic", d.Deterministic, fileName),
                AuxiliaryContactPoints = Bool(root, "auxiliaryContactPoints", d.AuxiliaryContactPoints, fileName),
                ClosedFormContacts = Bool(root, "closedFormContacts", d.ClosedFormContacts, fileName),
            };
        }
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
            {
                return true;
            }
        }

        return false;
    }

    private static InvalidDataException Bad(string file, string path, string expected) => new($"{file}: {path} must be {expected}.");

    private static List<string> Strings(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Bad(file, path, "an array of strings");
        }

        var list = new List<string>();
        int i = 0;
        foreach (JsonElement s in e.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(s.GetString()))
            {
                throw Bad(file, $"{path}[{i}]", "a non-empty string");
            }

            list.Add(s.GetString()!);
            i++;
        }

        return list;
    }

    private static Vector3 Vector(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
        {
            throw Bad(file, path, "an array of three numbers");
        }

        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            JsonElement n = e[i];
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle()))
            {
                throw Bad(file, $"{path}[{i}]", "a finite number");
            }

            v[i] = n.GetSingle();
        }

        return new Vector3(v[0], v[1], v[2]);
    }

    private static int Int(JsonElement root, string key, int fallback, int min, int max, string file)
    {
        if (!root.TryGetProperty(key, out JsonElement e))
        {
            return fallback;
        }

        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < min || v > max)
        {
            throw Bad(file, "$." + key, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"));
        }

        return v;
    }

    private static bool Bool(JsonElement root, string key, bool fallback, string file)
    {
        if (!root.TryGetProperty(key, out JsonElement e))
        {
            return fallback;
        }

        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(file, "$." + key, "true or false"),
        };
    }
}

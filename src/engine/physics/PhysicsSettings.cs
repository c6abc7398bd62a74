using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Content;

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

    /// <summary>Reads and applies a settings file; throws <see cref="InvalidDataException"/> naming the file and the JSON path of a bad value.</summary>
    public static PhysicsSettings Load(string path)
    {
        PhysicsSettings s = Read(JsonFile.Read(path), path);
        s.Apply();
        return s;
    }

    /// <summary>Parses settings JSON; missing keys keep their defaults.</summary>
    public static PhysicsSettings Parse(string json, string fileName) => Read(JsonFile.Parse(json, fileName), fileName);

    private static PhysicsSettings Read(JsonNode root, string file)
    {
        if (!root.IsObject)
        {
            throw Bad(file, root, "an object");
        }

        var d = new PhysicsSettings();
        IReadOnlyList<string> layers = d.Layers;
        if (root.Get("layers") is JsonNode l)
        {
            layers = Strings(l, file);
            if (layers.Count == 0 || layers.Count > 32 || layers[0] != "Default")
            {
                throw Bad(file, l, "1 to 32 names, the first one \"Default\"");
            }
        }

        var pairs = new List<(string, string)>();
        if (root.Get("ignoredLayerPairs") is JsonNode ip)
        {
            if (!ip.IsArray)
            {
                throw Bad(file, ip, "an array of [layer, layer] pairs");
            }

            foreach (JsonNode pair in ip.Children)
            {
                List<string> names = Strings(pair, file);
                if (names.Count != 2 || !Contains(layers, names[0]) || !Contains(layers, names[1]))
                {
                    throw Bad(file, pair, "two names from $.layers");
                }

                pairs.Add((names[0], names[1]));
            }
        }

        return new PhysicsSettings
        {
            Layers = layers,
            IgnoredLayerPairs = pairs,
            Gravity = root.Get("gravity") is JsonNode g ? Vector(g, file) : d.Gravity,
            Substeps = Int(root, "substeps", d.Substeps, 1, 16, file),
            SolverIterations = Int(root, "solverIterations", d.SolverIterations, 1, 64, file),
            RelaxationIterations = Int(root, "relaxationIterations", d.RelaxationIterations, 0, 64, file),
            Multithreaded = Bool(root, "multithreaded", d.Multithreaded, file),
            Deterministic = Bool(root, "deterministic", d.Deterministic, file),
            AuxiliaryContactPoints = Bool(root, "auxiliaryContactPoints", d.AuxiliaryContactPoints, file),
            ClosedFormContacts = Bool(root, "closedFormContacts", d.ClosedFormContacts, file),
        };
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

    private static InvalidDataException Bad(string file, JsonNode at, string expected) => JsonFile.Error(file, at, $"must be {expected}");

    private static List<string> Strings(JsonNode e, string file)
    {
        if (!e.IsArray)
        {
            throw Bad(file, e, "an array of strings");
        }

        var list = new List<string>();
        foreach (JsonNode s in e.Children)
        {
            if (s.Kind != JsonKind.String || string.IsNullOrEmpty(s.Text))
            {
                throw Bad(file, s, "a non-empty string");
            }

            list.Add(s.Text);
        }

        return list;
    }

    private static Vector3 Vector(JsonNode e, string file)
    {
        if (!e.IsArray || e.Children.Count != 3)
        {
            throw Bad(file, e, "an array of three numbers");
        }

        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!e.Children[i].TryFloat(out v[i]))
            {
                throw Bad(file, e.Children[i], "a finite number");
            }
        }

        return new Vector3(v[0], v[1], v[2]);
    }

    private static int Int(JsonNode root, string key, int fallback, int min, int max, string file)
    {
        if (root.Get(key) is not JsonNode e)
        {
            return fallback;
        }

        if (!e.TryInt32(out int v) || v < min || v > max)
        {
            throw Bad(file, e, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"));
        }

        return v;
    }

    private static bool Bool(JsonNode root, string key, bool fallback, string file) => root.Get(key) switch
    {
        null => fallback,
        { Kind: JsonKind.True } => true,
        { Kind: JsonKind.False } => false,
        JsonNode e => throw Bad(file, e, "true or false"),
    };
}

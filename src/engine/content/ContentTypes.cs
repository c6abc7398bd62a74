using System.Reflection;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Content;

/// <summary>
/// The component and data-asset types that content may name: the public, concrete ones of the engine, of
/// every loaded assembly whose name starts with "Bumblefest.Game", and of assemblies registered explicitly
/// (tests). A type is named by its class name, or by its full name where two share a class name.
/// The table is built on first use, on the loading thread (or ahead of it by <see cref="PrepareInBackground"/>),
/// and rebuilt when an assembly is registered.
/// </summary>
public static class ContentTypes
{
    private const string GamePrefix = "Bumblefest.Game";
    private static readonly object _gate = new();
    private static readonly List<Assembly> _registered = new();
    private static readonly Dictionary<(string, Type), (Type?, string?)> _found = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static List<Type> _components = new();
    private static List<Type> _dataAssets = new();

    /// <summary>Every nameable component type (concrete, public).</summary>
    public static IReadOnlyList<Type> ComponentTypes
    {
        get
        {
            EnsureTable();
            return _components;
        }
    }

    /// <summary>Every nameable data-asset type (concrete, public).</summary>
    public static IReadOnlyList<Type> DataAssetTypes
    {
        get
        {
            EnsureTable();
            return _dataAssets;
        }
    }

    /// <summary>
    /// Builds the table and lists every type's content members on a worker, so the first scene load finds them
    /// ready (loading every exported type and reading its members took the match scene's load 10-20 ms). A load
    /// that comes first waits for the table, or builds what it needs itself; the answers are the same either way.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(static () =>
    {
        EnsureTable();
        foreach (Type t in _components)
        {
            _ = ContentMember.Of(t);
        }

        foreach (Type t in _dataAssets)
        {
            _ = ContentMember.Of(t);
        }
    });

    /// <summary>Adds an assembly's component and data-asset types to the table (tests add their own). Idempotent.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            if (!_registered.Contains(assembly))
            {
                _registered.Add(assembly);
                _byName = null;
            }
        }
    }

    /// <summary>
    /// Finds a component type by class name or full name (nested types with '+' or '.'). Returns null and a
    /// reason when the name is unknown, ambiguous, names something that is not a component, or names a type
    /// without a public parameterless constructor. Answers are kept until the table changes.
    /// </summary>
    public static Type? FindComponent(string name, out string? problem) => Find(name, typeof(Component), "component", out problem);

    /// <summary>Finds a data-asset type by name, as <see cref="FindComponent"/> does for components.</summary>
    public static Type? FindDataAsset(string name, out string? problem) => Find(name, typeof(DataAsset), "data asset", out problem);

    /// <summary>
    /// Adds to <paramref name="problems"/> what keeps the loader from building a component or data asset of this
    /// type: no public parameterless constructor, or a content member of a type the loader does not know.
    /// </summary>
    public static void Check(Type type, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(problems);
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            problems.Add($"{type.FullName}: no public parameterless constructor");
        }

        foreach (ContentMember m in ContentMember.Of(type))
        {
            string? why = ValueReader.Unsupported(m.Type);
            if (why != null)
            {
                problems.Add($"{type.FullName}.{m.Name}: {why}");
            }
        }
    }

    private static Type? Find(string name, Type baseType, string kind, out string? problem)
    {
        EnsureTable();
        lock (_gate)
        {
            if (!_found.TryGetValue((name, baseType), out (Type? Type, string? Problem) answer))
            {
                answer = Resolve(name, baseType, kind);
                _found[(name, baseType)] = answer;
            }

            problem = answer.Problem;
            return answer.Type;
        }
    }

    private static (Type? Type, string? Problem) Resolve(string name, Type baseType, string kind)
    {
        if (!_byName!.TryGetValue(name, out List<Type>? found))
        {
            return (null, $"unknown {kind} type \"{name}\"");
        }

        var matching = new List<Type>();
        foreach (Type t in found)
        {
            if (baseType.IsAssignableFrom(t))
            {
                matching.Add(t);
            }
        }

        if (matching.Count == 0)
        {
            return (null, $"\"{name}\" is not a {kind} type");
        }

        if (matching.Count > 1)
        {
            var names = new List<string>();
            foreach (Type t in matching)
            {
                names.Add(FullName(t));
            }

            return (null, $"\"{name}\" names more than one {kind} type; use one of {string.Join(", ", names)}");
        }

        return matching[0].GetConstructor(Type.EmptyTypes) == null
            ? (null, $"{matching[0].Name} has no public parameterless constructor")
            : (matching[0], null);
    }

    private static void EnsureTable()
    {
        if (Volatile.Read(ref _byName) != null)
        {
            return;
        }

        lock (_gate)
        {
            if (_byName != null)
            {
                return;
            }

            var assemblies = new List<Assembly> { typeof(ContentTypes).Assembly };
            TryLoad(GamePrefix, assemblies);
            foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (a.GetName().Name?.StartsWith(GamePrefix, StringComparison.Ordinal) == true && !assemblies.Contains(a))
                {
                    assemblies.Add(a);
                }
            }

            foreach (Assembly a in _registered)
            {
                if (!assemblies.Contains(a))
                {
                    assemblies.Add(a);
                }
            }

            var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var components = new List<Type>();
            var dataAssets = new List<Type>();
            foreach (Assembly a in assemblies)
            {
                foreach (Type t in a.GetExportedTypes())
                {
                    bool isComponent = typeof(Component).IsAssignableFrom(t);
                    bool isAsset = typeof(DataAsset).IsAssignableFrom(t);
                    if ((!isComponent && !isAsset) || t.IsAbstract || t.ContainsGenericParameters)
                    {
                        continue;
                    }

                    (isComponent ? components : dataAssets).Add(t);
                    Add(byName, t.Name, t);
                    Add(byName, FullName(t), t);
                    Add(byName, t.FullName!, t);
                }
            }

            _components = components;
            _dataAssets = dataAssets;
            _found.Clear();
            Volatile.Write(ref _byName, byName);
        }
    }

    private static void TryLoad(string name, List<Assembly> into)
    {
        try
        {
            into.Add(Assembly.Load(new AssemblyName(name)));
        }
        catch (FileNotFoundException)
        {
            // No game assembly beside this program (engine-only tools): engine types only.
        }
    }

    private static void Add(Dictionary<string, List<Type>> byName, string key, Type t)
    {
        if (!byName.TryGetValue(key, out List<Type>? list))
        {
            list = new List<Type>(1);
            byName[key] = list;
        }

        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }

    private static string FullName(Type t) => t.FullName!.Replace('+', '.');
}

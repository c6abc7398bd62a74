using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bumblefest.Engine.Core;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread the host starts while the menu shows.
/// The runtime compiles each method fully optimised on its first call, so without this the first match's scene
/// load spent most of a second compiling. Generic code and methods that cannot be prepared are left to the
/// runtime, as are any the warm-up has not reached when they are first called.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling the assemblies' methods on a low-priority background thread.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var thread = new Thread(() => CompileQuietly(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Compiles the assemblies' non-generic methods and constructors now, on up to half the machine's cores;
    /// returns how many.
    /// </summary>
    public static int Compile(IReadOnlyList<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var types = new List<Type>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in TypesOf(assembly))
            {
                if (!type.ContainsGenericParameters)
                {
                    types.Add(type);
                }
            }
        }

        int compiled = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(types, options, type => Interlocked.Add(ref compiled, CompileType(type)));
        return compiled;
    }

    private static void CompileQuietly(IReadOnlyList<Assembly> assemblies)
    {
        try
        {
            Compile(assemblies);
        }
        catch (AggregateException e)
        {
            // The first call compiles whatever is left; the game loses nothing but time.
            Debug.LogWarning($"Code warm-up stopped: {e.InnerException?.Message ?? e.Message}");
        }
    }

    private static int CompileType(Type type)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                 BindingFlags.Instance | BindingFlags.Static;
        int compiled = 0;
        foreach (MethodInfo method in type.GetMethods(all))
        {
            compiled += Prepare(method);
        }

        foreach (ConstructorInfo constructor in type.GetConstructors(all))
        {
            compiled += Prepare(constructor);
        }

        return compiled;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters ||
            (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return 0;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or
                                   BadImageFormatException or TypeLoadException or InvalidProgramException or MissingMemberException)
        {
            return 0;
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, static t => t != null)!;
        }
    }
}

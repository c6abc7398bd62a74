using System.Globalization;
using System.Reflection;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.UI;

/// <summary>
/// A call stored in scene data: a public method of a component, with no parameter or with one
/// string, int, float or bool parameter given as <see cref="Argument"/> text. Resolved on first use; an
/// exception from the method is logged as an error naming the target and method, and goes no further.
/// </summary>
[Serializable]
public sealed class UiCall
{
    private Action? _resolved;
    private bool _failed;

    /// <summary>The component whose method is called.</summary>
    public Component? Target { get; set; }

    /// <summary>Name of a public instance method of the target.</summary>
    public string Method { get; set; } = string.Empty;

    /// <summary>The argument, as text, for a method with one parameter; ignored otherwise.</summary>
    public string? Argument { get; set; }

    internal void Invoke()
    {
        if (_resolved == null && !_failed)
        {
            _resolved = Resolve();
            _failed = _resolved == null;
        }

        if (_resolved == null)
        {
            return;
        }

        // A failing control must not take the UI pass (and the frame) down with it: log it as a hook's failure is.
        try
        {
            _resolved();
        }
        catch (Exception e)
        {
            Exception inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
            Debug.LogError($"UI call {Target?.GetType().Name}.{Method} on '{Target?.Name}' failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    private Action? Resolve()
    {
        if (Target == null || Target.IsDestroyed)
        {
            Debug.LogError($"UI call '{Method}': its target component is missing.");
            return null;
        }

        Component target = Target;
        foreach (MethodInfo m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != Method)
            {
                continue;
            }

            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0)
            {
                return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
            }

            if (ps.Length == 1 && TryConvert(Argument, ps[0].ParameterType, out object? value))
            {
                object?[] args = { value };
                return () => m.Invoke(target, args);
            }
        }

        Debug.LogError($"UI call: {target.GetType().Name} on '{target.Name}' has no public method '{Method}' taking {(Argument == null ? "nothing" : $"'{Argument}'")}.");
        return null;
    }

    private static bool TryConvert(string? text, Type type, out object? value)
    {
        value = null;
        if (text == null)
        {
            return false;
        }

        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            value = i;
            return true;
        }

        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
        {
            value = f;
            return true;
        }

        if (type == typeof(bool) && bool.TryParse(text, out bool b))
        {
            value = b;
            return true;
        }

        return false;
    }
}

using System.Globalization;

namespace Bumblefest.Bench.Match;

/// <summary>The "--name value" options of the match commands; a missing option takes its fallback.</summary>
internal static class MatchArgs
{
    public static int Int(string[] args, string name, int fallback)
    {
        string? text = Text(args, name);
        return text == null ? fallback : int.Parse(text, CultureInfo.InvariantCulture);
    }

    public static double Double(string[] args, string name, double fallback)
    {
        string? text = Text(args, name);
        return text == null ? fallback : double.Parse(text, CultureInfo.InvariantCulture);
    }

    /// <summary>A comma-separated list of integers ("9,32").</summary>
    public static int[] Ints(string[] args, string name, int[] fallback)
    {
        string? text = Text(args, name);
        if (text == null)
        {
            return fallback;
        }

        string[] parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            values[i] = int.Parse(parts[i], CultureInfo.InvariantCulture);
        }

        return values;
    }

    public static bool Flag(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    /// <summary>The value after the option, or null when the option is absent.</summary>
    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0)
        {
            return null;
        }

        return i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{name} needs a value");
    }
}

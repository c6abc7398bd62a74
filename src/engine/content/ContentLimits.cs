using System.Globalization;

namespace Bumblefest.Engine.Content;

/// <summary>
/// Sane bounds for what content may say, each far past anything a course needs and well short of what breaks
/// the engine: a scale of 1e30 overflows a collider, a position past 1e38 is infinite once squared, a 10 MB
/// name or 20,000 children make a load that only looks hung. A value past a bound fails its load with the usual
/// error naming the file and the JSON path.
/// </summary>
internal static class ContentLimits
{
    /// <summary>Any number a member is set to.</summary>
    public const double MaxNumber = 1e6;

    /// <summary>Each coordinate of a local position, in metres.</summary>
    public const float MaxPosition = 1e4f;

    /// <summary>Each Euler angle, in degrees (ten turns).</summary>
    public const float MaxDegrees = 3600f;

    /// <summary>Each axis of a local scale, by size (a negative scale mirrors).</summary>
    public const float MinScale = 1e-4f;

    public const float MaxScale = 1e3f;

    public const int MaxNameLength = 256;

    /// <summary>Any string a member is set to (UI text included).</summary>
    public const int MaxStringLength = 4096;

    public const int MaxChildren = 1024;

    public const int MaxComponents = 64;

    /// <summary>Items of an array or list member.</summary>
    public const int MaxItems = 65536;

    public static double Number(double d, string file, JsonNode at) => Math.Abs(d) <= MaxNumber
        ? d
        : throw Past(file, at, $"{at.Text} is past the largest number content may give ({MaxNumber.ToString(CultureInfo.InvariantCulture)})");

    public static float Position(float f, string file, JsonNode at) => Math.Abs(f) <= MaxPosition
        ? f
        : throw Past(file, at, $"a position of {at.Text} is farther than {MaxPosition.ToString(CultureInfo.InvariantCulture)} m");

    public static float Degrees(float f, string file, JsonNode at) => Math.Abs(f) <= MaxDegrees
        ? f
        : throw Past(file, at, $"an angle of {at.Text} degrees is past {MaxDegrees.ToString(CultureInfo.InvariantCulture)}");

    public static float Scale(float f, string file, JsonNode at) => Math.Abs(f) is >= MinScale and <= MaxScale
        ? f
        : throw Past(file, at, string.Create(CultureInfo.InvariantCulture, $"a scale of {at.Text} is outside {MinScale} to {MaxScale} (either sign)"));

    public static string Text(string s, int max, string file, JsonNode at) => s.Length <= max
        ? s
        : throw Past(file, at, $"a string of {s.Length} characters is longer than {max}");

    public static JsonNode Count(JsonNode list, int max, string what, string file) => list.Children.Count <= max
        ? list
        : throw Past(file, list, $"{list.Children.Count} {what} are more than {max}");

    private static ContentException Past(string file, JsonNode at, string problem) => ContentException.At(file, at, problem);
}

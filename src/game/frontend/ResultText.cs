using System.Globalization;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The words of the result: the banner's lines and the menu card's, from one <see cref="MatchResult"/>. The
/// <c>Write</c> forms fill a caller's characters, so the results frame of a match makes no strings.
/// </summary>
public static class ResultText
{
    /// <summary>Room enough for either line of any result.</summary>
    public const int MaxLength = 96;

    /// <summary>"Obstacle Course: won".</summary>
    public static string Title(MatchResult r)
    {
        Span<char> chars = stackalloc char[MaxLength];
        return new string(chars[..WriteTitle(r, chars)]);
    }

    /// <summary>What decided it, the time of play and who was out or ahead, in one line.</summary>
    public static string Line(MatchResult r)
    {
        Span<char> chars = stackalloc char[MaxLength];
        return new string(chars[..WriteLine(r, chars)]);
    }

    /// <summary>Writes <see cref="Title"/> into <paramref name="into"/>; returns the characters written.</summary>
    public static int WriteTitle(MatchResult r, Span<char> into)
    {
        into.TryWrite(CultureInfo.InvariantCulture, $"{r.Mode.Name}{(r.Won ? ": won" : ": lost")}", out int n);
        return n;
    }

    /// <summary>Writes <see cref="Line"/> into <paramref name="into"/>; returns the characters written.</summary>
    public static int WriteLine(MatchResult r, Span<char> into)
    {
        // The time as the clock writes it (MatchClock.Format), in two numbers: "1:15".
        int s = Math.Max(0, r.Seconds);
        int minutes = s / 60;
        int seconds = s % 60;
        bool race = r.Mode == MatchModes.ObstacleCourse || r.Mode == MatchModes.FruitDrop;
        bool memory = r.Mode == MatchModes.MemoryFloor;
        string? outAfter = memory ? (r.Won ? "Every round survived in " : "Fell through after ")
            : (race || r.Mode == MatchModes.SpinningJump) && !r.Won ? "Fell off after " : null;
        int n;
        if (outAfter != null)
        {
            into.TryWrite(CultureInfo.InvariantCulture, $"{outAfter}{minutes}:{seconds:00} - {r.Left} of {r.Field} still in", out n);
        }
        else if (race)
        {
            into.TryWrite(CultureInfo.InvariantCulture, $"Finished {r.Place}{Suffix(r.Place)} of {r.Left} in {minutes}:{seconds:00}", out n);
        }
        else if (r.Mode == MatchModes.SpinningJump)
        {
            into.TryWrite(CultureInfo.InvariantCulture, $"Every bot fell off - {minutes}:{seconds:00}", out n);
        }
        else if (r.Mode.Tags)
        {
            into.TryWrite(CultureInfo.InvariantCulture, $"{(r.Won ? "Held a tag at the whistle - " : "No tag at the whistle - ")}{minutes}:{seconds:00}", out n);
        }
        else
        {
            into.TryWrite(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}", out n);
        }

        return n;
    }

    /// <summary>1 → "1st", 2 → "2nd", 11 → "11th", 23 → "23rd".</summary>
    public static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + Suffix(n);

    private static string Suffix(int n)
    {
        int tens = n % 100;
        return tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }
}

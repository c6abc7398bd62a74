using System.Globalization;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>The words of the result: the banner's lines and the menu card's, from one <see cref="MatchResult"/>.</summary>
public static class ResultText
{
    /// <summary>"Obstacle Course: won".</summary>
    public static string Title(MatchResult r) => r.Mode.Name + (r.Won ? ": won" : ": lost");

    /// <summary>What decided it, the time of play and who was out or ahead, in one line.</summary>
    public static string Line(MatchResult r)
    {
        string time = MatchClock.Format(r.Seconds);
        string left = string.Create(CultureInfo.InvariantCulture, $"{r.Left} of {r.Field} still in");
        if (r.Mode == MatchModes.ObstacleCourse || r.Mode == MatchModes.FruitDrop)
        {
            return r.Won
                ? string.Create(CultureInfo.InvariantCulture, $"Finished {Ordinal(r.Place)} of {r.Left} in {time}")
                : $"Fell off after {time} - {left}";
        }

        if (r.Mode == MatchModes.MemoryFloor)
        {
            return r.Won ? $"Every round survived in {time} - {left}" : $"Fell through after {time} - {left}";
        }

        if (r.Mode == MatchModes.SpinningJump)
        {
            return r.Won ? $"Every bot fell off - {time}" : $"Fell off after {time} - {left}";
        }

        if (r.Mode.Tags)
        {
            return r.Won ? $"Held a tag at the whistle - {time}" : $"No tag at the whistle - {time}";
        }

        return time;
    }

    /// <summary>1 → "1st", 2 → "2nd", 11 → "11th", 23 → "23rd".</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}

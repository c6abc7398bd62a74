using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// A card for the menu: the last match's result and, one row per mode of the rotation, the matches won of
/// those played, from the settings (<see cref="ResultTally"/>). Read once, before the first frame; a mode
/// never played reads "not played yet".
/// </summary>
public sealed class LastResultCard : Behaviour
{
    public Label? title;
    public Label? line;

    /// <summary>One label per mode of the rotation, in "GameType" order; extra labels are hidden.</summary>
    public Label?[] rows = Array.Empty<Label?>();

    protected override void Start()
    {
        MatchResult? last = ResultTally.ReadLast();
        if (title != null)
        {
            title.Text = last is { } r ? ResultText.Title(r) : "No match played yet";
        }

        if (line != null)
        {
            line.Text = last is { } l ? ResultText.Line(l) : "Press Play to start the rotation";
        }

        for (int i = 0; i < rows.Length; i++)
        {
            Label? row = rows[i];
            if (row == null)
            {
                continue;
            }

            if (i >= MatchModes.Rotation.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }

            row.Text = Row(MatchModes.Rotation[i], ResultTally.Read(MatchModes.Rotation[i]));
        }
    }

    /// <summary>"Obstacle Course: 3 won of 5", or "Obstacle Course: not played yet".</summary>
    public static string Row(MatchMode mode, ModeTally tally) => tally.Played == 0
        ? mode.Name + ": not played yet"
        : string.Create(CultureInfo.InvariantCulture, $"{mode.Name}: {tally.Won} won of {tally.Played}");
}

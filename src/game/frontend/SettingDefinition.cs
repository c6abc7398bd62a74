namespace Bumblefest.Game.Frontend;

/// <summary>
/// Where a setting is stored and what it may hold: its key in the settings file, its range and default, and
/// the values the screen's − / + buttons step through (<see cref="Steps"/>; empty: every <see cref="Step"/>).
/// </summary>
public sealed record SettingDefinition(string Key, int Min, int Max, int Default, int Step, int[] Steps)
{
    /// <summary>A stored value brought into range (a hand-edited or damaged file may hold anything).</summary>
    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    /// <summary>The next value up (<paramref name="direction"/> 1) or down (−1), held at the ends.</summary>
    public int Next(int value, int direction)
    {
        if (Steps.Length == 0)
        {
            return Clamp(value + (direction * Step));
        }

        if (direction > 0)
        {
            foreach (int s in Steps)
            {
                if (s > value)
                {
                    return s;
                }
            }

            return Steps[^1];
        }

        for (int i = Steps.Length - 1; i >= 0; i--)
        {
            if (Steps[i] < value)
            {
                return Steps[i];
            }
        }

        return Steps[0];
    }

    /// <summary>The next value up, back to <see cref="Min"/> after <see cref="Max"/> (toggles and the window mode).</summary>
    public int Cycle(int value) => value >= Max ? Min : Clamp(value + 1);
}

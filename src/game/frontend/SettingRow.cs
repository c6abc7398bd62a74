using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// One line of the settings screen: <see cref="minus"/> and <see cref="plus"/> step the value through its
/// range, <see cref="toggle"/> cycles it (on/off, the window mode); <see cref="value"/> shows it. Every change
/// is stored and applied at once (<see cref="GameSettings.Set"/>). With the keyboard focus on the row, Left and
/// Right step it.
/// </summary>
public sealed class SettingRow : Behaviour, IFocusSteer
{
    public SettingId setting;
    public Label? value;
    public Button? minus;
    public Button? plus;
    public Button? toggle;

    private readonly Action _decrease;
    private readonly Action _increase;
    private readonly Action _cycle;

    public SettingRow()
    {
        _decrease = Decrease;
        _increase = Increase;
        _cycle = Cycle;
    }

    protected override void Awake()
    {
        minus?.OnClick.AddListener(_decrease);
        plus?.OnClick.AddListener(_increase);
        toggle?.OnClick.AddListener(_cycle);
    }

    protected override void OnEnable() => Show(GameSettings.Get(setting));

    public void Decrease() => Show(GameSettings.Set(setting, GameSettings.Definition(setting).Next(GameSettings.Get(setting), -1)));

    public void Increase() => Show(GameSettings.Set(setting, GameSettings.Definition(setting).Next(GameSettings.Get(setting), 1)));

    public void Cycle() => Show(GameSettings.Set(setting, GameSettings.Definition(setting).Cycle(GameSettings.Get(setting))));

    /// <summary>Left / Right on one of the row's buttons step the value (or cycle it) without leaving the row.</summary>
    public bool Steer(Button focused, int direction)
    {
        if (focused != minus && focused != plus && focused != toggle)
        {
            return false;
        }

        if (toggle != null)
        {
            Cycle();
        }
        else if (direction < 0)
        {
            Decrease();
        }
        else
        {
            Increase();
        }

        return true;
    }

    private void Show(int v)
    {
        if (value != null)
        {
            value.Text = SettingText.Of(setting, v);
        }
    }
}

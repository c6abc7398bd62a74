using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The main menu's quit question (template "ui/QuitConfirm"): Quit ends the program, Stay or Back closes the
/// card. Its own focus scope keeps the keyboard and pad on its two buttons, Stay first.
/// </summary>
public sealed class QuitConfirm : Behaviour
{
    public Button? quitButton;
    public Button? stayButton;

    private readonly Action _quit;
    private readonly Action _stay;

    public QuitConfirm()
    {
        _quit = Application.Quit;
        _stay = Close;
    }

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        MenuFocus.Scope(GameObject, stayButton);
        quitButton?.OnClick.AddListener(_quit);
        stayButton?.OnClick.AddListener(_stay);
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);
}

using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The main menu's keys and pad: "Submit" (Enter, pad A) plays, "Skin Back" / "Skin Next" (Left and Right
/// arrows, the pad's D-pad) step through the skins; the Quit button ends the program. The other buttons call
/// the <see cref="MainMenuManager"/> through their stored calls.
/// </summary>
public sealed class MenuControls : Behaviour
{
    public const string MatchScene = "Bumblefest_Quillmor_Map_76";
    public const string BackButton = "Skin Back";
    public const string NextButton = "Skin Next";

    public Button? quitButton;

    /// <summary>The scene "Submit" starts.</summary>
    public string playScene = MatchScene;

    private readonly Action _quit;
    private bool _leaving;

    public MenuControls()
    {
        _quit = Quit;
    }

    protected override void Start()
    {
        quitButton?.OnClick.AddListener(_quit);
    }

    protected override void Update()
    {
        MainMenuManager? menu = MainMenuManager.instance;
        if (!menu.Exists())
        {
            return;
        }

        if (Input.GetButtonDown("Submit") && !_leaving)
        {
            _leaving = true;
            menu!.PlayScene(playScene);
            return;
        }

        if (Input.GetButtonDown(BackButton))
        {
            menu!.ChangePastCharacter();
        }

        if (Input.GetButtonDown(NextButton))
        {
            menu!.ChangeNextCharacter();
        }
    }

    public void Quit() => Application.Quit();
}

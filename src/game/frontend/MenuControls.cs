using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The main menu's keys and pad: "Submit" (Enter, pad A) plays, "Skin Back" / "Skin Next" (Left and Right
/// arrows, the pad's D-pad) step through the skins, while no button shows the keyboard focus; once Up, Down
/// or Tab shows it, those keys walk and press the buttons instead; while the settings screen is open they are
/// its own. Back (Escape, pad B) closes the open panel or card, or asks whether to quit. The Quit button ends the
/// program; the other buttons call the <see cref="MainMenuManager"/> through their stored calls.
/// </summary>
public sealed class MenuControls : Behaviour
{
    public const string MatchScene = "Bumblefest_Quillmor_Map_76";
    public const string BackButton = "Skin Back";
    public const string NextButton = "Skin Next";
    public const string SettingsObject = "Settings Screen";

    public Button? quitButton;

    /// <summary>The quit question's template, shown over the menu on Back; without it Back only closes panels.</summary>
    public GameObject? quitConfirm;

    /// <summary>The scene "Submit" starts.</summary>
    public string playScene = MatchScene;

    private readonly Action _quit;
    private bool _leaving;
    private QuitConfirm? _confirm;
    private ScenePicker? _picker;
    private SettingsScreen? _settings;
    private readonly List<PanelToggle> _cards = new();

    public MenuControls()
    {
        _quit = Quit;
    }

    /// <summary>The quit question is on screen.</summary>
    public bool AsksToQuit => _confirm != null && _confirm.IsOpen;

    protected override void Start()
    {
        quitButton?.OnClick.AddListener(_quit);
        if (MenuFocus.Scope(GameObject) is { } scope)
        {
            scope.HorizontalShowsFocus = false;
        }
        _picker = GetComponent<ScenePicker>();
        GameObject.GetComponentsInChildren(_cards, includeInactive: true);
        _settings = GameObject.Find(SettingsObject)?.GetComponent<SettingsScreen>();
        if (quitConfirm != null)
        {
            GameObject card = GameObject.Instantiate(quitConfirm, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Transform);
            _confirm = card.GetComponent<QuitConfirm>();
            card.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (MenuKeys.Back())
        {
            Back();
            return;
        }

        MainMenuManager? menu = MainMenuManager.instance;
        // The settings and controls screens keep Enter and the arrows: a "press a key" prompt may be taking them.
        if (!menu.Exists() || UiFocus.Shown || AsksToQuit || (_settings != null && _settings.HoldsEscape))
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

    private bool HideCard()
    {
        bool hid = false;
        for (int i = 0; i < _cards.Count; i++)
        {
            hid |= _cards[i].Hide();
        }

        return hid;
    }

    private void Back()
    {
        if (AsksToQuit)
        {
            _confirm!.Close();
        }
        else if (_settings != null && _settings.HoldsEscape)
        {
            // the settings screen takes its own Back
        }
        else if (_picker != null && _picker.IsOpen)
        {
            _picker.Close();
        }
        else if (!HideCard())
        {
            _confirm?.Open();
        }
    }
}

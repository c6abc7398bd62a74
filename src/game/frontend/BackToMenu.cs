using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The way back to the main menu from a scene reached through the menu: its button, and Escape unless the
/// scene gives Escape another job (<see cref="escapeKey"/> false). Carried by the "BackToMenu" template.
/// </summary>
public sealed class BackToMenu : Behaviour
{
    public const string MenuScene = "MainMenu_5";

    public Button? button;

    /// <summary>Escape goes back too.</summary>
    public bool escapeKey = true;

    /// <summary>The scene gone back to.</summary>
    public string menuScene = MenuScene;

    private readonly Action _back;
    private bool _leaving;

    public BackToMenu()
    {
        _back = Back;
    }

    protected override void Start() => button?.OnClick.AddListener(_back);

    protected override void Update()
    {
        if (escapeKey && Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
        }
    }

    /// <summary>Loads the menu scene at the end of the frame (once, however many presses).</summary>
    public void Back()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        Debug.Log($"Back to the menu from '{SceneManager.GetActiveScene().Name}'");
        SceneManager.LoadScene(menuScene);
    }
}

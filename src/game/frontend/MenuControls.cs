using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The main menu's buttons: Play loads the match scene, Quit ends the program. "Submit" (Enter, pad A) plays.
/// </summary>
public sealed class MenuControls : Behaviour
{
    public const string MatchScene = "Bumblefest_Quillmor_Map_76";

    public Button? playButton;
    public Button? quitButton;

    private readonly Action _play;
    private readonly Action _quit;
    private bool _leaving;

    public MenuControls()
    {
        _play = Play;
        _quit = Quit;
    }

    protected override void Start()
    {
        playButton?.OnClick.AddListener(_play);
        quitButton?.OnClick.AddListener(_quit);
    }

    protected override void Update()
    {
        if (Input.GetButtonDown("Submit"))
        {
            Play();
        }
    }

    /// <summary>Starts a match (the match scene picks the next mode).</summary>
    public void Play()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        SceneManager.LoadScene(MatchScene);
    }

    public void Quit() => Application.Quit();
}

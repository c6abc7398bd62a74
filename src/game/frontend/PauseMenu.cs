using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The match's pause menu: Escape (or the "Pause" button: a pad's Start as shipped; or the on-screen pause button) stops game time and shows
/// the menu; Resume or Escape again goes on; Restart plays the match's mode again; Menu goes back to the main
/// menu. Not offered once the match has a result or while an ad break shows. Settings opens the settings screen
/// over the menu (Escape then closes that first). A pad's B resumes too. The match pauses itself when the window
/// loses the focus or a pad that was plugged in is unplugged. Leaving the scene gives game time back.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string MenuScene = "MainMenu_5";

    /// <summary>The pause button (Escape and a pad's Start as shipped; rebindable). Escape pauses whatever it is bound to.</summary>
    public const string PauseInput = "Pause";

    /// <summary>The menu's root, shown while paused.</summary>
    public GameObject? panel;
    public Button? resumeButton;

    /// <summary>Shown only while the match's mode has a "GameType" value, the one way a new match can pick it.</summary>
    public Button? restartButton;
    public Button? menuButton;

    /// <summary>The settings screen its Settings button opens; Escape goes to it first while it is open.</summary>
    public SettingsScreen? settings;

    /// <summary>The small on-screen button that opens the menu.</summary>
    public Button? pauseButton;

    private readonly Action _resume;
    private readonly Action _restart;
    private readonly Action _toMenu;
    private readonly Action _pause;
    private readonly bool[] _padWasPlugged = new bool[InputFrame.PadCount];
    private float _scaleBefore = 1f;
    private bool _wasFocused = true;

    public PauseMenu()
    {
        _resume = Resume;
        _restart = Restart;
        _toMenu = BackToMenu;
        _pause = Pause;
    }

    /// <summary>Game time is stopped by this menu.</summary>
    public bool IsPaused { get; private set; }

    protected override void Start()
    {
        panel?.SetActive(false);
        resumeButton?.OnClick.AddListener(_resume);
        restartButton?.OnClick.AddListener(_restart);
        menuButton?.OnClick.AddListener(_toMenu);
        pauseButton?.OnClick.AddListener(_pause);
        MenuFocus.Scope(panel, resumeButton);
        _wasFocused = Screen.Focused;
        LostDevice();
    }

    protected override void Update()
    {
        bool lost = LostDevice();
        if (settings != null && settings.HoldsEscape)
        {
            return;
        }

        if (lost && !IsPaused && CanPause())
        {
            Debug.Log("Match paused: the window lost the focus or a pad was unplugged.");
            Pause();
        }
        else if (IsPaused && !Input.GetKeyDown(KeyCode.Escape) && MenuKeys.Back())
        {
            Resume();
        }
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(PauseInput))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (IsPaused && !CanPause())
        {
            Resume();
        }
    }

    /// <summary>Stops game time and shows the menu, unless the match is over or an ad shows.</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause())
        {
            return;
        }

        IsPaused = true;
        _scaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        panel?.SetActive(true);
        restartButton?.GameObject.SetActive(RestartValue() >= 0);
        pauseButton?.GameObject.SetActive(false);
    }

    /// <summary>Hides the menu and gives game time back.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Time.TimeScale = _scaleBefore;
        panel?.SetActive(false);
        pauseButton?.GameObject.SetActive(true);
    }

    /// <summary>Back to the main menu, with game time running again.</summary>
    public void BackToMenu()
    {
        Resume();
        SceneManager.LoadScene(MenuScene);
    }

    /// <summary>
    /// The same mode again, from its countdown: stores the mode's "GameType" value, as a player picking it from
    /// the menu's mode list would, and loads this scene again, with game time running. The manager then reads
    /// the counter and advances it as it does for every match.
    /// </summary>
    public void Restart()
    {
        int gameType = RestartValue();
        if (gameType < 0)
        {
            return;
        }

        Resume();
        Debug.Log($"Pause menu: restart '{GameManager.instance!.Mode.Name}' (GameType {gameType})");
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    protected override void OnDestroy()
    {
        if (IsPaused)
        {
            IsPaused = false;
            Time.TimeScale = _scaleBefore;
        }
    }

    /// <summary>The counter value that selects this match's mode, or −1 when no value does (a mode only a scene sets).</summary>
    private static int RestartValue()
    {
        GameManager? manager = GameManager.instance;
        return manager.Exists() ? manager!.Mode.GameType : -1;
    }

    /// <summary>The window lost the focus, or a pad went from plugged in to unplugged, since the last call.</summary>
    private bool LostDevice()
    {
        bool lost = _wasFocused && !Screen.Focused;
        _wasFocused = Screen.Focused;
        for (int i = 0; i < _padWasPlugged.Length; i++)
        {
            bool plugged = Input.GetPad(i)?.Connected ?? false;
            lost |= _padWasPlugged[i] && !plugged;
            _padWasPlugged[i] = plugged;
        }

        return lost;
    }

    private static bool CanPause()
    {
        if (AdService.State == AdBreakState.Showing)
        {
            return false;
        }

        GameManager? manager = GameManager.instance;
        return !manager.Exists() || !manager!.gameDone;
    }
}

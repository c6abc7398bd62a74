using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The main menu's skin browser and scene starter, one per menu scene: steps back and forward through the
/// catalogue's skins with wrap-around, shows each on the display character and stores it in "PlayerSkin" at
/// once; starts a scene by name. The menu's controls call these; nothing in code does.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public static MainMenuManager? instance;

    /// <summary>The display character's body; carries the <see cref="SkinLoader"/>.</summary>
    public GameObject? mainCharacter;

    /// <summary>Copy of the index after each step.</summary>
    public int check;

    public CharacterSelector charSelector = new();

    private bool _warnedEmpty;

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Steps back one skin (from the first to the last), shows it and stores it.</summary>
    public void ChangePastCharacter()
    {
        int n = SkinCount();
        if (n == 0)
        {
            return;
        }

        int current = charSelector.currentChar;
        charSelector.currentChar = current <= 0 || current > n - 1 ? n - 1 : current - 1;
        Show();
    }

    /// <summary>Steps forward one skin (from the last to the first), shows it and stores it.</summary>
    public void ChangeNextCharacter()
    {
        int n = SkinCount();
        if (n == 0)
        {
            return;
        }

        int current = charSelector.currentChar;
        charSelector.currentChar = current >= 0 && current < n - 1 ? current + 1 : 0;
        Show();
    }

    /// <summary>Replaces this scene with the named one (at the end of the frame).</summary>
    public void PlayScene(string sceneName)
    {
        Debug.Log($"Menu: play scene '{sceneName}'");
        SceneManager.LoadScene(sceneName);
    }

    private void Show()
    {
        int index = charSelector.currentChar;
        check = index;
        SkinLoader loader = mainCharacter?.GetComponent<SkinLoader>()
            ?? throw new InvalidOperationException($"{Name}: {nameof(mainCharacter)} carries no {nameof(SkinLoader)}.");
        loader.ChangeSkin(index);
        PlayerPrefs.SetInt(SkinLoader.SkinSetting, index);
    }

    /// <summary>The catalogue's skins; an empty or missing catalogue warns once and steps nowhere.</summary>
    private int SkinCount()
    {
        int n = charSelector.mySkins?.materials.Count ?? 0;
        if (n == 0 && !_warnedEmpty)
        {
            _warnedEmpty = true;
            Debug.LogWarning($"{Name}: the skin catalogue is {(charSelector.mySkins == null ? "missing" : "empty")}; the skin buttons do nothing.");
        }

        return n;
    }
}

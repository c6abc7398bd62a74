using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The list of the menu's "Modes" panel, to practise one mode: a button for every mode of the rotation, built
/// from the mode table when the menu opens, in "GameType" order. A click stores that mode's "GameType" and loads
/// the match scene, so the manager's own reading of the counter picks the mode, as it picks any match's. The
/// panel itself is shown and hidden by <see cref="PanelToggle"/>s on the menu's buttons.
/// </summary>
public sealed class ModePicker : Behaviour
{
    /// <summary>A button with a <see cref="Label"/> in a child; copied once per mode into <see cref="list"/>.</summary>
    public GameObject? buttonTemplate;

    /// <summary>Where the copies go, one under the other from its top.</summary>
    public Transform? list;

    /// <summary>The panel that holds the list: keys and a pad walk its buttons only while it is open.</summary>
    public GameObject? panel;

    /// <summary>Distance between neighbouring buttons' centres, reference pixels.</summary>
    public float rowHeight = 84f;

    /// <summary>The match scene a mode button loads.</summary>
    public string matchScene = MenuControls.MatchScene;

    private bool _leaving;

    /// <summary>The name a mode's button carries: "Mode Obstacle Course".</summary>
    public static string ButtonName(MatchMode mode) => "Mode " + mode.Name;

    protected override void Start()
    {
        Build();
        MenuFocus.Scope(panel);
    }

    /// <summary>Stores the counter value that selects the mode and starts a match; the first click of a frame wins.</summary>
    public void PlayMode(int gameType)
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        Debug.Log($"Menu: play mode '{MatchModes.ForGameType(gameType).Name}' (GameType {gameType})");
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        SceneManager.LoadScene(matchScene);
    }

    private void Build()
    {
        if (buttonTemplate == null || list == null)
        {
            Debug.LogWarning($"{Name}: {nameof(ModePicker)} needs its button template and list; no mode buttons.");
            return;
        }

        IReadOnlyList<MatchMode> modes = MatchModes.Rotation;
        for (int i = 0; i < modes.Count; i++)
        {
            Place(modes[i], i);
        }
    }

    private void Place(MatchMode mode, int row)
    {
        GameObject copy = GameObject.Instantiate(buttonTemplate!, Vector3.Zero, Quaternion.Identity, list);
        copy.Name = ButtonName(mode);
        RectTransform? rect = copy.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.Anchor = new Vector2(0.5f, 0f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Offset = new Vector2(0f, (row + 0.5f) * rowHeight);
        }

        Label? label = copy.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null)
        {
            label.Text = mode.Name.ToUpperInvariant();
        }

        Button? button = copy.GetComponent<Button>();
        button?.OnClick.Calls.Add(new UiCall
        {
            Target = this,
            Method = nameof(PlayMode),
            Argument = mode.GameType.ToString(CultureInfo.InvariantCulture),
        });
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The menu's "More" panel: a <c>PlayScene</c> button for every scene of the build list except the ones
/// <see cref="exclude"/> names and the menu itself, read from the build list when the menu opens, so a scene
/// appended to the list shows up by itself. The buttons are copies of <see cref="buttonTemplate"/> laid out
/// in a grid, filled row by row, each calling the menu manager with its scene's name.
/// </summary>
public sealed class ScenePicker : Behaviour
{
    public MainMenuManager? menu;

    /// <summary>The panel shown by <see cref="openButton"/> and hidden by <see cref="closeButton"/>.</summary>
    public GameObject? panel;
    public Button? openButton;
    public Button? closeButton;

    /// <summary>A button with a <see cref="Label"/> in a child; copied once per scene into <see cref="grid"/>.</summary>
    public GameObject? buttonTemplate;

    /// <summary>Where the copies go; its rectangle is the grid's.</summary>
    public Transform? grid;

    /// <summary>Scenes not offered (the ones the menu's own buttons start).</summary>
    public List<string> exclude = new();

    public int columns = 3;
    public int rows = 5;

    /// <summary>Distance between neighbouring buttons' centres, reference pixels.</summary>
    public Vector2 cellSize = new(320f, 88f);

    private readonly Action _open;
    private readonly Action _close;
    private readonly List<string> _offered = new();

    public ScenePicker()
    {
        _open = Open;
        _close = Close;
    }

    /// <summary>The scenes offered, in build order.</summary>
    public IReadOnlyList<string> Offered => _offered;

    protected override void Start()
    {
        openButton?.OnClick.AddListener(_open);
        closeButton?.OnClick.AddListener(_close);
        Build();
        MenuFocus.Scope(panel, closeButton);
        panel?.SetActive(false);
    }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);

    /// <summary>The button text for a scene name: "art_demo" reads "ART DEMO".</summary>
    public static string Title(string sceneName) => sceneName.Replace('_', ' ').ToUpperInvariant();

    private void Build()
    {
        if (menu == null || buttonTemplate == null || grid == null)
        {
            Debug.LogWarning($"{Name}: {nameof(ScenePicker)} needs its menu, button template and grid; no scene buttons.");
            return;
        }

        string active = SceneManager.GetActiveScene().Name;
        IReadOnlyList<string> build = SceneManager.BuildList;
        int slots = Math.Max(1, columns) * Math.Max(1, rows);
        for (int i = 0; i < build.Count; i++)
        {
            string scene = build[i];
            if (scene == active || exclude.Contains(scene))
            {
                continue;
            }

            if (_offered.Count == slots)
            {
                Debug.LogWarning($"{Name}: {build.Count - i} more scenes than the panel's {slots} places; from '{scene}' on they are not offered.");
                break;
            }

            Place(scene, _offered.Count);
            _offered.Add(scene);
        }
    }

    private void Place(string scene, int slot)
    {
        int columnCount = Math.Max(1, columns);
        int row = slot / columnCount;
        int column = slot % columnCount;
        GameObject copy = GameObject.Instantiate(buttonTemplate!, Vector3.Zero, Quaternion.Identity, grid);
        copy.Name = "Scene " + scene;
        RectTransform? rect = copy.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.Anchor = new Vector2(0f, 0f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Offset = new Vector2((column + 0.5f) * cellSize.X, (row + 0.5f) * cellSize.Y);
        }

        Label? label = copy.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null)
        {
            label.Text = Title(scene);
        }

        Button? button = copy.GetComponent<Button>();
        button?.OnClick.Calls.Add(new UiCall { Target = menu, Method = nameof(MainMenuManager.PlayScene), Argument = scene });
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Packages.Appearance;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;

namespace Bumblefest.Game.Match;

/// <summary>
/// Runs one match: picks the mode from the rotating "GameType" counter, activates its course, hands the mode
/// to every contestant, counts down, enables everyone, watches the mode's end and the memory-floor rounds,
/// shows the result and leaves the scene two seconds later (a loss to the menu, a win through the ad break).
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance;

    public GameObject? player;
    public Transform? allAIHolder;
    public SkinsManager? allSkins;
    public List<AppearancePreset> charSkins;
    public bool showUISettings;
    public Label? gameStartText;
    public GameObject? winBanner;
    public GameObject? otherBanner;
    internal bool gameStarted;
    internal bool gameDone;
    internal bool gameWon;
    internal float gameStartTiming;
    public bool isMultiTag;
    public bool isSingleTag;
    public bool isMemoryFloor;
    public bool isMemoryDoor;
    public bool isObstacleCourse;
    public bool isSpinningJump;
    public bool isFruitDrop;
    public Vector3[] multiTagMapBounds = new Vector3[2];
    public GameObject? multiTagMapHolder;
    public GameObject? aiWithTagHolder;
    public float multiTagDuration;
    public List<Transform> aiTag;
    public GameObject? memoryFloorMapHolder;
    public int rounds;
    public float timePerCard;
    public float cardsPerRound;
    public float timeInBetweenRounds;
    public Material? mat1;
    public Material? mat2;
    public Transform? tilesHolder;
    public GameObject? bigFloorCollider;
    public Sprite?[] spritesHolder = Array.Empty<Sprite?>();
    public GameObject?[] bannerSpritesObj = Array.Empty<GameObject?>();
    public Vector3[] fallingFloorMapBounds = new Vector3[2];
    internal float memoryCounter;
    internal float memoryIntervalCounter;
    internal int roundsCounter;
    internal int cardsPerRoundCounter;
    internal int randomImage;
    public bool stateShowingCards;
    internal bool showingCard;
    internal bool tilesDisabled;
    public List<Transform> tempTiles = new();
    public List<Transform> tempTiles_2;
    internal List<Sprite?> tempSprites;
    public GameObject? obstacleCourseMap;
    public Transform? objective;
    public GameObject? spinningJumpMap;
    public Vector3[] spinningJumpMapBounds = Array.Empty<Vector3>();
    public GameObject? fruitDropMap;
    public Transform? fruitDropObjective;
    internal float gameDurationCounter;
    public string mySceneName = string.Empty;

    private int _shownCount = int.MinValue;

    /// <summary>The pictures not dealt yet in a memory-floor deal, kept between deals so a round makes no list.</summary>
    private readonly List<Sprite?> _undealt = new();

    public GameManager()
    {
        charSkins = new List<AppearancePreset>();
        gameStartTiming = 4f;
        aiTag = new List<Transform>();
        stateShowingCards = true;
        tempTiles_2 = new List<Transform>();
        tempSprites = new List<Sprite?>();
    }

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

        int gameType = PlayerPrefs.GetInt(MatchModes.GameTypeKey, 0);
        Debug.Log(gameType);
        switch (gameType)
        {
            case 0: isMultiTag = true; break;
            case 1: isMemoryFloor = true; break;
            case 2: isObstacleCourse = true; break;
            case 3: isSpinningJump = true; break;
            case 4: isFruitDrop = true; break;
        }

        // Compared before adding, so the largest stored value wraps to 0 instead of overflowing.
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType >= 4 ? 0 : gameType + 1);
        Initialize();
        Mode = MatchModes.Of(this);
        mySceneName = SceneManager.GetActiveScene().Name;
    }

    /// <summary>Prepares the selected mode: its course, the contestants' flags, the first tags or the tiles.</summary>
    public void Initialize()
    {
        if (isMultiTag)
        {
            multiTagMapHolder?.SetActive(true);
            ForEachContestant(static c => c.isMultiTag = true);
            int n = allAIHolder?.ChildCount ?? 0;
            for (int i = 0; 0.5f * n > i; i++)
            {
                SharedController? bot = allAIHolder!.GetChild(Random.Range(0, n)).GameObject.GetComponent<SharedController>();
                if (bot != null)
                {
                    bot.hasTag = true;
                }
            }
        }
        else if (isSingleTag)
        {
            // Left empty on purpose: single tag has no course of its own, and stopping here hands no other mode out.
        }
        else if (isMemoryFloor)
        {
            memoryFloorMapHolder?.SetActive(true);
            ForEachContestant(static c => c.isMemoryFloor = true);
            SetUpMemoryFloor();
        }
        else if (isMemoryDoor)
        {
            // Left empty on purpose, like single tag: no course, and no later mode is handed out.
        }
        else if (isObstacleCourse)
        {
            obstacleCourseMap?.SetActive(true);
            ForEachContestant(static c => c.isObstacleCourse = true);
        }
        else if (isSpinningJump)
        {
            spinningJumpMap?.SetActive(true);
            ForEachContestant(static c => c.isSpinningJump = true);
        }
        else if (isFruitDrop)
        {
            fruitDropMap?.SetActive(true);
            ForEachContestant(static c => c.isFruitDrop = true);
        }
    }

    protected override void Start()
    {
        // Every contestant may hold a tag at once (a steal adds the thief), so the holders' list never grows in play.
        aiTag.EnsureCapacity((allAIHolder?.ChildCount ?? 0) + 1);
        Vector3[] bounds;
        if (isMultiTag)
        {
            bounds = multiTagMapBounds;
        }
        else if (isMemoryFloor)
        {
            bounds = fallingFloorMapBounds;
        }
        else if (isObstacleCourse || isSpinningJump || isFruitDrop)
        {
            return;
        }
        else
        {
            bounds = new Vector3[2];
        }

        if (allAIHolder == null)
        {
            return;
        }

        for (int i = 0; i < allAIHolder.ChildCount; i++)
        {
            float x = Random.Range(bounds[1].X, bounds[0].X);
            float z = Random.Range(bounds[1].Z, bounds[0].Z);
            allAIHolder.GetChild(i).Position = new Vector3(x, 0f, z);
        }
    }

    protected override void Update()
    {
        if (!gameStarted)
        {
            if (gameStartTiming <= 1f)
            {
                gameStarted = true;
                gameStartText?.GameObject.SetActive(false);
                gameStartTiming = 0f;
                EnableEveryone();
            }
            else
            {
                gameStartTiming -= Time.DeltaTime;
                if (gameStartTiming > 1f)
                {
                    ShowCountdown((int)MathF.Floor(gameStartTiming));
                }
            }

            if (!gameStarted)
            {
                return;
            }
        }

        if (gameDone)
        {
            gameStartTiming += Time.DeltaTime;
            if (gameStartTiming > 2f)
            {
                if (gameWon)
                {
                    AdsManager.instance?.ShowVideoAd();
                }
                else
                {
                    SceneManager.LoadScene("MainMenu_5");
                }
            }
        }

        if (isMultiTag)
        {
            gameDurationCounter += Time.DeltaTime;
            if (gameDurationCounter >= multiTagDuration)
            {
                gameDurationCounter = 0f;
                GameDone(player?.GetComponent<SharedController>()?.hasTag ?? false);
            }
        }

        if (isMemoryFloor)
        {
            MemoryFloorStep();
        }

        if (isSpinningJump && !AnyBotActive())
        {
            isSpinningJump = false;
            GameDone(true);
        }
    }

    /// <summary>How this match's mode presents itself (card, clock, autopilot, course); decoded once, on creation.</summary>
    public MatchMode Mode { get; private set; } = MatchModes.None;

    /// <summary>Seconds of play left in a multi-tag match (for the on-screen clock).</summary>
    public float MultiTagTimeLeft => MathF.Max(0f, multiTagDuration - gameDurationCounter);

    /// <summary>Play has started (the countdown is over).</summary>
    public bool GameStarted => gameStarted;

    /// <summary>Sets the result and shows its banner; a later call replaces the result, banners stay up.</summary>
    public void GameDone(bool won)
    {
        gameDone = true;
        if (won)
        {
            gameWon = true;
            winBanner?.SetActive(true);
        }
        else
        {
            gameWon = false;
            otherBanner?.SetActive(true);
        }
    }

    /// <summary>Play starts: every bot's steering, then the player's movement controller.</summary>
    public void EnableEveryone()
    {
        if (allAIHolder != null)
        {
            for (int i = 0; i < allAIHolder.ChildCount; i++)
            {
                AI? ai = allAIHolder.GetChild(i).GameObject.GetComponent<AI>();
                if (ai != null)
                {
                    ai.Enabled = true;
                }
            }
        }

        // The human's controller whatever the object's tag says (a stun looks it up by tag instead).
        CharacterController? controls = player?.GetComponent<CharacterController>();
        if (controls != null)
        {
            controls.Enabled = true;
        }
    }

    private void ShowCountdown(int value)
    {
        if (value == _shownCount || gameStartText == null)
        {
            return;
        }

        _shownCount = value;
        gameStartText.Text = value.ToString("f0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private bool AnyBotActive()
    {
        if (allAIHolder == null)
        {
            return false;
        }

        for (int i = 0; i < allAIHolder.ChildCount; i++)
        {
            if (allAIHolder.GetChild(i).GameObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void ForEachContestant(Action<SharedController> set)
    {
        SharedController? p = player?.GetComponent<SharedController>();
        if (p != null)
        {
            set(p);
        }

        if (allAIHolder == null)
        {
            return;
        }

        for (int i = 0; i < allAIHolder.ChildCount; i++)
        {
            SharedController? c = allAIHolder.GetChild(i).GameObject.GetComponent<SharedController>();
            if (c != null)
            {
                set(c);
            }
        }
    }
}

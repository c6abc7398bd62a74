using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>
/// A small match scene built in code under the match scene's name, laid out as the real one: the manager; the
/// player tagged "Player" (MyPlayer with a character controller, both off until play); bots tagged "AIAction"
/// under one holder (AI off until play, agent controller on); five inactive course holders in "GameType"
/// order; both banners; the countdown label and the "Variable Joystick" on a canvas; a main camera; and the
/// menu scene a loss falls back to. Contestants have the children Body (0), Tag (1) and Face (2). Bodies
/// float (no gravity), so only what a test does moves them. One physics step per frame by default.
/// </summary>
internal sealed class MatchRig : IDisposable
{
    public const string MatchScene = "Bumblefest_Quillmor_Map_76";
    public const string MenuScene = "MainMenu_5";
    public const float Mass = 50f;
    public const int TagChild = 1;

    /// <summary>
    /// Opposite corners of the tag course's bot area; their heights must not be used. Wide, so that bodies
    /// scattered in it do not land on one another.
    /// </summary>
    public static readonly Vector3[] TagBounds = { new(60f, 4f, 45f), new(-60f, 2f, -45f) };

    /// <summary>The memory floor's bot area, apart from the tag one.</summary>
    public static readonly Vector3[] FloorBounds = { new(140f, 6f, 136f), new(80f, 1f, 76f) };

    private readonly CodeScenes _scenes = new();

    public MatchRig(int bots = 3, bool bodies = true, float frameTime = Time.DefaultFixedDeltaTime, int seed = 1)
    {
        BotCount = bots;
        Bodies = bodies;
        Run = SceneRunner.ForGame(seed, frameTime);
        _scenes.Add(MatchScene, Build).Add(MenuScene, () =>
        {
            MenuLoads++;
            return new[] { CodeScenes.Detached("Menu") };
        });
        Run.Runtime.SceneSource = _scenes;
    }

    public SceneRunner Run { get; }

    public int BotCount { get; }

    public bool Bodies { get; }

    /// <summary>Put an ad manager into the match scene.</summary>
    public bool WithAds { get; init; }

    public bool WithJoystick { get; init; } = true;

    public int SkinCount { get; init; } = 3;

    public int FaceCount { get; init; } = 3;

    /// <summary>Runs on the built scene before it goes live (before any creation step).</summary>
    public Action<MatchRig>? Configure { get; init; }

    public int MatchLoads { get; private set; }

    public int MenuLoads { get; private set; }

    /// <summary>What every contestant wears before it dresses.</summary>
    public static Material SceneBody => ArtLibrary.GetMaterial("skins/7");

    public static Sprite SceneFace => ArtLibrary.GetSprite("faces/7");

    public GameManager Manager { get; private set; } = null!;

    public MyPlayer Player { get; private set; } = null!;

    public CharacterController PlayerControls { get; private set; } = null!;

    public List<AI> Bots { get; } = new();

    public Transform AiHolder { get; private set; } = null!;

    public GameObject WinBanner { get; private set; } = null!;

    public GameObject LossBanner { get; private set; } = null!;

    public Label Countdown { get; private set; } = null!;

    public Joystick? Stick { get; private set; }

    public Camera Camera { get; private set; } = null!;

    /// <summary>Multi tag, memory floor, obstacle course, spinning jump, fruit drop.</summary>
    public GameObject[] Courses { get; } = new GameObject[5];

    public SkinsManager Skins { get; private set; } = null!;

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    /// <summary>Stores the counter (none: the key is absent) and loads the match scene now.</summary>
    public void Load(int? gameType)
    {
        if (gameType is int g)
        {
            PlayerPrefs.SetInt("GameType", g);
        }
        else
        {
            PlayerPrefs.DeleteKey("GameType");
        }

        Run.Load(MatchScene);
    }

    /// <summary>Skips the countdown: play starts on the next frame; two frames later everyone is set up.</summary>
    public void StartPlay()
    {
        Manager.gameStartTiming = 1f;
        Run.Step(2);
    }

    public static Rigidbody Body(Component c) => c.GameObject.GetComponent<Rigidbody>()!;

    public static AgentController AgentControls(AI bot) => bot.GameObject.GetComponent<AgentController>()!;

    /// <summary>A collision as the physics layer reports it: from the other collider, one contact point.</summary>
    public static Collision Hit(Collider other, Vector3 impulse, Vector3 point)
    {
        var c = new Collision();
        c.Fill(other, Vector3.Zero, impulse, new[] { new ContactPoint(point, Vector3.UnitY, 0f) }, flip: false);
        return c;
    }

    /// <summary>Puts a body at a point with a velocity (the transform write teleports it).</summary>
    public static void Launch(Component c, Vector3 position, Vector3 velocity)
    {
        c.Transform.Position = position;
        Body(c).Velocity = velocity;
    }

    public void Dispose()
    {
        Run.Dispose();
    }

    private GameObject[] Build()
    {
        MatchLoads++;
        Bots.Clear();
        var roots = new List<GameObject>();

        GameObject managerObject = CodeScenes.Detached("GameManager");
        roots.Add(managerObject);

        Skins = new SkinsManager();
        for (int i = 0; i < SkinCount; i++)
        {
            Skins.materials.Add(ArtLibrary.GetMaterial($"skins/{i}"));
        }

        for (int i = 0; i < FaceCount; i++)
        {
            Skins.faces.Add(ArtLibrary.GetSprite($"faces/{i}"));
        }

        Player = Contestant<MyPlayer>("Player", "Player", new Vector3(-6f, 1f, 0f));
        PlayerControls = Player.GameObject.AddComponent<CharacterController>();
        PlayerControls.Enabled = false;
        roots.Add(Player.GameObject);

        GameObject holder = CodeScenes.Detached("AI Holder");
        AiHolder = holder.Transform;
        roots.Add(holder);
        for (int i = 0; i < BotCount; i++)
        {
            AI bot = Contestant<AI>($"Bot {i}", "AIAction", new Vector3(6f + (3f * i), 1f, 0f));
            bot.Enabled = false;
            bot.GameObject.AddComponent<AgentController>();
            bot.Transform.SetParent(AiHolder, false);
            Bots.Add(bot);
        }

        string[] courseNames = { "Multi Tag Map", "Memory Floor Map", "Obstacle Course Map", "Spinning Jump Map", "Fruit Drop Map" };
        for (int i = 0; i < 5; i++)
        {
            Courses[i] = CodeScenes.Detached(courseNames[i]);
            Courses[i].SetActive(false);
            roots.Add(Courses[i]);
        }

        WinBanner = CodeScenes.Detached("Win Banner");
        WinBanner.SetActive(false);
        LossBanner = CodeScenes.Detached("Lose Banner");
        LossBanner.SetActive(false);
        roots.Add(WinBanner);
        roots.Add(LossBanner);

        GameObject canvas = CodeScenes.Detached("Canvas", typeof(Canvas));
        roots.Add(canvas);
        GameObject label = Child(canvas, "Countdown");
        label.AddComponent<RectTransform>();
        Countdown = label.AddComponent<Label>();
        Countdown.Text = "GET READY";
        Stick = null;
        if (WithJoystick)
        {
            GameObject stick = Child(canvas, "Variable Joystick");
            stick.AddComponent<RectTransform>();
            Stick = stick.AddComponent<Joystick>();
        }

        GameObject cameraObject = CodeScenes.Detached("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 8f, -12f);
        Camera = cameraObject.AddComponent<Camera>();
        roots.Add(cameraObject);

        GameObject finish = CodeScenes.Detached("Objective");
        finish.Transform.Position = new Vector3(0f, 0f, 80f);
        roots.Add(finish);

        if (WithAds)
        {
            GameObject ads = CodeScenes.Detached("Ads", typeof(AdsManager));
            ads.GetComponent<AdsManager>()!.gameId = "1234567";
            roots.Add(ads);
        }

        Manager = managerObject.AddComponent<GameManager>();
        Manager.player = Player.GameObject;
        Manager.allAIHolder = AiHolder;
        Manager.allSkins = Skins;
        Manager.gameStartText = Countdown;
        Manager.winBanner = WinBanner;
        Manager.otherBanner = LossBanner;
        Manager.multiTagMapBounds = (Vector3[])TagBounds.Clone();
        Manager.fallingFloorMapBounds = (Vector3[])FloorBounds.Clone();
        Manager.multiTagMapHolder = Courses[0];
        Manager.memoryFloorMapHolder = Courses[1];
        Manager.obstacleCourseMap = Courses[2];
        Manager.spinningJumpMap = Courses[3];
        Manager.fruitDropMap = Courses[4];
        Manager.objective = finish.Transform;
        Manager.multiTagDuration = 60f;
        Manager.rounds = 3;
        Manager.timePerCard = 1f;
        Manager.cardsPerRound = 2f;
        Manager.timeInBetweenRounds = 2f;

        Configure?.Invoke(this);
        return roots.ToArray();
    }

    private T Contestant<T>(string name, string tag, Vector3 position)
        where T : SharedController, new()
    {
        GameObject go = CodeScenes.Detached(name);
        go.Tag = tag;
        go.Transform.Position = position;
        if (Bodies)
        {
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.Mass = Mass;
            rb.UseGravity = false;
            rb.FreezeRotation = true;
            CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
        }

        go.AddComponent<AudioSource>().PlayOnAwake = false;
        GameObject body = Child(go, "Body");
        body.AddComponent<MeshRenderer>().Material = SceneBody;
        Child(go, "Tag");
        GameObject face = Child(go, "Face");
        face.AddComponent<SpriteRenderer>().Sprite = SceneFace;

        T c = go.AddComponent<T>();
        c.skinObj = body;
        c.faceObj = face;
        c.childTagObjOrder = TagChild;
        c.jumpSFX = AudioClips.Get("sfx/jump");
        return c;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        GameObject child = CodeScenes.Detached(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}

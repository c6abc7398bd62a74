using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Art;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>
/// A memory-floor match built in code: a manager whose rotation counter selects the memory floor, a holder
/// of tiles (each a mesh renderer with a hidden picture child), a pool of tile pictures, a big floor
/// collider, banners and a win banner. Frames are 1/8 s so the game clock stays exact.
/// </summary>
internal sealed class MemoryFloorRig : IDisposable
{
    public const float FrameTime = 0.125f;

    public MemoryFloorRig(int tiles, float cardsPerRound, int pool, int rounds = 3, float timePerCard = 0.5f, float timeInBetweenRounds = 2f, int seed = 1)
    {
        Run = SceneRunner.ForGame(seed, FrameTime);
        PlayerPrefs.SetInt("GameType", 1);
        Hidden = new Material("test/hidden");
        Revealed = new Material("test/revealed");
        Pool = new Sprite?[pool];
        for (int i = 0; i < pool; i++)
        {
            Pool[i] = ArtLibrary.GetSprite("tiles/" + ArtCatalog.TileNames[i]);
        }

        var holder = new GameObject("Tiles");
        for (int i = 0; i < tiles; i++)
        {
            var tile = new GameObject("Tile " + i);
            tile.Transform.SetParent(holder.Transform, false);
            tile.AddComponent<MeshRenderer>().Material = Hidden;
            var picture = new GameObject("Picture");
            picture.Transform.SetParent(tile.Transform, false);
            picture.AddComponent<SpriteRenderer>();
            picture.SetActive(false);
            Tiles.Add(tile.Transform);
        }

        Floor = new GameObject("Big Floor Collider");
        Win = Inactive("Win Banner");
        Banners = new[] { Inactive("Banner Left"), Inactive("Banner Right") };
        foreach (GameObject banner in Banners)
        {
            banner.AddComponent<SpriteRenderer>();
        }

        var managerObject = new GameObject("Game Manager");
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<GameManager>();
        Manager.memoryFloorMapHolder = new GameObject("Memory Floor Course");
        Manager.rounds = rounds;
        Manager.timePerCard = timePerCard;
        Manager.cardsPerRound = cardsPerRound;
        Manager.timeInBetweenRounds = timeInBetweenRounds;
        Manager.mat1 = Hidden;
        Manager.mat2 = Revealed;
        Manager.tilesHolder = holder.Transform;
        Manager.bigFloorCollider = Floor;
        Manager.spritesHolder = Pool;
        Manager.bannerSpritesObj = Banners;
        Manager.winBanner = Win;
        managerObject.SetActive(true);
    }

    public SceneRunner Run { get; }

    public GameManager Manager { get; }

    public List<Transform> Tiles { get; } = new();

    public Sprite?[] Pool { get; }

    public Material Hidden { get; }

    public Material Revealed { get; }

    public GameObject Floor { get; }

    public GameObject Win { get; }

    public GameObject[] Banners { get; }

    public bool Showing => Manager.stateShowingCards;

    public static GameObject PictureObject(Transform tile) => tile.GetChild(0).GameObject;

    public static Sprite? PictureOf(Transform tile) => PictureObject(tile).GetComponent<SpriteRenderer>()!.Sprite;

    public bool IsRevealed(Transform tile) => tile.GameObject.GetComponent<MeshRenderer>()!.Material == Revealed;

    /// <summary>Steps through the countdown to the frame play starts on; returns the log length before that frame.</summary>
    public int StartPlay()
    {
        Run.StepUntil(() => Manager.GameStarted, 200, "play to start");
        return Run.Log.Count;
    }

    /// <summary>Indices in the reveal order of the tiles revealed now.</summary>
    public List<int> RevealedNow()
    {
        var shown = new List<int>();
        for (int i = 0; i < Manager.tempTiles_2.Count; i++)
        {
            if (IsRevealed(Manager.tempTiles_2[i]))
            {
                shown.Add(i);
            }
        }

        return shown;
    }

    /// <summary>
    /// Steps until the showing ends and returns each reveal as the reveal-order indices it showed; checks on
    /// the way that exactly the revealed tiles show their pictures.
    /// </summary>
    public List<List<int>> WalkShowing(int maxFrames = 2000)
    {
        var batches = new List<List<int>>();
        int before = 0;
        for (int frame = 0; Showing; frame++)
        {
            Assert.True(frame < maxFrames, "the showing did not end");
            Run.Step();
            List<int> now = RevealedNow();
            foreach (Transform tile in Tiles)
            {
                Assert.Equal(IsRevealed(tile), PictureObject(tile).ActiveSelf);
            }

            if (before == 0 && now.Count > 0)
            {
                batches.Add(now);
            }

            before = now.Count;
        }

        Assert.Empty(RevealedNow());
        return batches;
    }

    /// <summary>Steps until the drop has happened (the big floor collider is gone).</summary>
    public void StepToDrop() => Run.StepUntil(() => !Floor.ActiveSelf, 2000, "the drop");

    public void Dispose()
    {
        Run.Dispose();
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}

using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// The art that content names: materials ("skins/0"), sprites ("tiles/apple"), textures and meshes
/// ("capsule"). Generators are registered at start-up (the engine's primitive meshes here, the game's
/// skins, faces, pictures and banners by its art module) and run on first use; the result is cached.
/// An unknown name logs one warning and yields a magenta placeholder, never an exception.
/// </summary>
public static class ArtLibrary
{
    private static readonly AssetCatalog<Material> _materials = new("material", MakePlaceholderMaterial);
    private static readonly AssetCatalog<Sprite> _sprites = new("sprite", MakePlaceholderSprite);
    private static readonly AssetCatalog<Texture> _textures = new("texture", MakePlaceholderTexture);
    private static readonly AssetCatalog<MeshData> _meshes = new("mesh", MakePlaceholderMesh);
    private static Texture? _placeholderTexture;

    static ArtLibrary()
    {
        RegisterBuiltInMeshes();

        // Content names materials and sprites; the loader warns about unknown names itself.
        AssetRegistry.Register<Material>(name => _materials.TryGet(name, out Material m) ? m : null);
        AssetRegistry.RegisterPlaceholder<Material>(MakePlaceholderMaterial);
        AssetRegistry.Register<Sprite>(name => _sprites.TryGet(name, out Sprite s) ? s : null);
        AssetRegistry.RegisterPlaceholder<Sprite>(MakePlaceholderSprite);
    }

    public static IEnumerable<string> MaterialNames => _materials.Names;

    public static IEnumerable<string> SpriteNames => _sprites.Names;

    public static IEnumerable<string> TextureNames => _textures.Names;

    public static IEnumerable<string> MeshNames => _meshes.Names;

    public static void RegisterMaterial(string name, Func<Material> make) => _materials.Register(name, make);

    public static void RegisterSprite(string name, Func<Sprite> make) => _sprites.Register(name, make);

    public static void RegisterTexture(string name, Func<Texture> make) => _textures.Register(name, make);

    public static void RegisterMesh(string name, Func<MeshData> make) => _meshes.Register(name, make);

    /// <summary>The material of that name; unknown names warn once and give a magenta unlit material.</summary>
    public static Material GetMaterial(string name) => _materials.Get(name);

    /// <summary>The sprite of that name; unknown names warn once and give a magenta checker picture.</summary>
    public static Sprite GetSprite(string name) => _sprites.Get(name);

    public static Texture GetTexture(string name) => _textures.Get(name);

    /// <summary>The mesh of that name; unknown names warn once and give a cube drawn magenta.</summary>
    public static MeshData GetMesh(string name) => _meshes.Get(name);

    public static bool TryGetMaterial(string name, out Material material) => _materials.TryGet(name, out material);

    public static bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGet(name, out sprite);

    public static bool HasMaterial(string name) => _materials.Contains(name);

    public static bool HasSprite(string name) => _sprites.Contains(name);

    public static bool HasMesh(string name) => _meshes.Contains(name);

    /// <summary>Forgets every registration except the engine's meshes (between tests).</summary>
    public static void Reset()
    {
        _materials.Clear();
        _sprites.Clear();
        _textures.Clear();
        _meshes.Clear();
        RegisterBuiltInMeshes();
    }

    private static void RegisterBuiltInMeshes()
    {
        _meshes.Register("cube", () => MeshFactory.Cube());
        _meshes.Register("sphere", () => MeshFactory.Sphere());
        _meshes.Register("cylinder", () => MeshFactory.Cylinder());
        _meshes.Register("capsule", () => MeshFactory.Capsule());
        _meshes.Register("plane", () => MeshFactory.Plane());
        _meshes.Register("quad", () => MeshFactory.Quad());
    }

    private static Material MakePlaceholderMaterial(string name) =>
        new("missing:" + name, Color.Magenta) { Unlit = true, IsPlaceholder = true };

    private static Sprite MakePlaceholderSprite(string name) =>
        new("missing:" + name, PlaceholderTexture()) { IsPlaceholder = true };

    private static Texture MakePlaceholderTexture(string name) => PlaceholderTexture();

    private static MeshData MakePlaceholderMesh(string name)
    {
        MeshData cube = MeshFactory.Cube(1f, "missing:" + name);
        cube.IsPlaceholder = true;
        return cube;
    }

    private static Texture PlaceholderTexture() =>
        _placeholderTexture ??= new Texture("missing", 16, 16, p =>
        {
            p.Clear(Color.Magenta);
            for (int y = 0; y < 2; y++)
            {
                for (int x = 0; x < 2; x++)
                {
                    if (((x + y) & 1) == 1)
                    {
                        p.FillRect(x * 8, y * 8, 8, 8, new Color(0.25f, 0f, 0.25f));
                    }
                }
            }
        })
        { Smooth = false };
}

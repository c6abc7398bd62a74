using Bumblefest.Engine.Content;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Contestants;

/// <summary>The skin catalogue, shared by every scene: skin i is body material i with face i.</summary>
public sealed class SkinsManager : DataAsset
{
    public List<Sprite?> faces = new();
    public List<Material?> materials = new();
}

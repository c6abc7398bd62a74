using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Demos;

/// <summary>Builds the art showcase (meshes, skins, pictures, banners, labels, joystick) when its scene loads.</summary>
public sealed class ArtDemoScene : Behaviour
{
    protected override void Awake() => ArtDemo.Build();
}

using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Frontend;

/// <summary>Front-end controls call these to load a scene of the build list by its index.</summary>
public sealed class SceneLoader : Behaviour
{
    public void LoadScene0() => SceneManager.LoadScene(0);

    public void LoadScene1() => SceneManager.LoadScene(1);

    public void LoadScene2() => SceneManager.LoadScene(2);

    public void LoadScene3() => SceneManager.LoadScene(3);

    public void LoadScene4() => SceneManager.LoadScene(4);
}

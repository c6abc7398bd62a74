using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Testing;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.UI;

/// <summary>A headless runner with a canvas and a pointer to press, drag and release.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Runner = new EngineRunner();
        Screen.SetSize(width, height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public EngineRunner Runner { get; }

    public Canvas Canvas { get; }

    public static T Element<T>(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.Offset = offset;
        rt.Size = size;
        return go.AddComponent<T>();
    }

    /// <summary>Moves the pointer and runs a frame with the primary button held or not.</summary>
    public void Pointer(Vector2 position, bool down)
    {
        EngineInput.State.MousePosition = position;
        Frame(KeyCode.Mouse0, down);
    }

    /// <summary>
    /// Runs one frame with the given keys held (true) or let go (false) from this frame on; other keys keep
    /// their state. (The runner's own Release leaves a key down in the snapshot, so releases go through here.)
    /// </summary>
    public void Frame(KeyCode key, bool down) => Frame(new[] { (key, down) });

    public void Frame(params (KeyCode Key, bool Down)[] keys)
    {
        EngineInput.State.BeginFrame();
        foreach ((KeyCode key, bool isDown) in keys)
        {
            EngineInput.State.SetKey(key, isDown);
        }

        Runner.Runtime.Frame(Runner.FrameTime);
    }

    public void Click(Vector2 position)
    {
        Pointer(position, true);
        Pointer(position, false);
    }

    public void Dispose()
    {
        Runner.Dispose();
        Screen.SetSize(1280, 720);
    }
}

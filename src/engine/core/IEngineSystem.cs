namespace Bumblefest.Engine.Core;

/// <summary>
/// A subsystem that the runtime calls at fixed points of the frame (input, physics, navigation, drawing,
/// audio). Every method has an empty default; a system overrides what it needs. Systems run in
/// ascending <see cref="Order"/>, then in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Position among systems; lower runs first.</summary>
    int Order => 0;

    /// <summary>First thing in a frame, before the clock advances (input snapshot).</summary>
    void BeginFrame()
    {
    }

    /// <summary>Once per fixed step, after every FixedUpdate hook (the physics step and its events).</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After LateUpdate (follow cameras are done, poses are final for the frame).</summary>
    void LateFrame()
    {
    }

    /// <summary>Drawing; the headless host never calls it.</summary>
    void Draw()
    {
    }

    /// <summary>Last thing in a frame, after deferred destroys and any scene load.</summary>
    void EndFrame()
    {
    }

    /// <summary>After the previous scene's objects were destroyed, before the new scene is adopted.</summary>
    void SceneUnloaded()
    {
    }

    /// <summary>After a scene was adopted and its objects woke (a navigation bake happens here).</summary>
    void SceneLoaded()
    {
    }

    /// <summary>The runtime is shutting down.</summary>
    void Shutdown()
    {
    }
}

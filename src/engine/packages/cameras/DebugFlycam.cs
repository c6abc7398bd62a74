using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Packages.Cameras;

/// <summary>
/// F2 in any scene: the world is drawn through a flycam (<see cref="ExtendedFlycam"/>) that starts where the
/// main camera stands, and F2 again goes back to the scene's own view. The scene runs on underneath: game
/// code still reads <see cref="Camera.Main"/>. The flycam belongs to the scene it was made in, so a scene load
/// ends it. Added to the runtime by the host; it reads the key after the input snapshot, before game code.
/// </summary>
public sealed class DebugFlycam : IEngineSystem
{
    /// <summary>The key that switches the flycam on and off.</summary>
    public const KeyCode ToggleKey = KeyCode.F2;

    /// <summary>Name of the flycam's object.</summary>
    public const string ObjectName = "Debug Flycam";

    private GameObject? _flycam;

    /// <summary>After the input snapshot and the UI pass, before the frame's hooks.</summary>
    public int Order => 150;

    /// <summary>The flycam is showing.</summary>
    public bool IsOn => _flycam.Exists();

    /// <summary>The flycam component while on.</summary>
    public ExtendedFlycam? Flycam => IsOn ? _flycam!.GetComponent<ExtendedFlycam>() : null;

    public void BeginFrame()
    {
        if (!EngineInput.GetKeyDown(ToggleKey))
        {
            return;
        }

        if (IsOn)
        {
            TurnOff();
        }
        else
        {
            TurnOn();
        }
    }

    public void SceneUnloaded() => TurnOff();

    public void Shutdown() => TurnOff();

    /// <summary>Makes the flycam at the main camera's pose (or above the origin when there is none) and draws through it.</summary>
    public void TurnOn()
    {
        if (IsOn)
        {
            return;
        }

        Camera? scene = Camera.Main;
        var go = new GameObject(ObjectName);
        if (scene != null)
        {
            go.Transform.SetPositionAndRotation(scene.Transform.Position, scene.Transform.Rotation);
        }
        else
        {
            go.Transform.SetPositionAndRotation(new Vector3(0f, 12f, -16f), Quat.Euler(35f, 0f, 0f));
        }

        Camera camera = go.AddComponent<Camera>();
        if (scene != null)
        {
            camera.FieldOfView = scene.FieldOfView;
            camera.ClearMode = scene.ClearMode;
            camera.BackgroundColor = scene.BackgroundColor;
            camera.SkyTop = scene.SkyTop;
            camera.SkyBottom = scene.SkyBottom;
        }

        camera.FarClip = MathF.Max(camera.FarClip, scene?.FarClip ?? 0f);
        go.AddComponent<ExtendedFlycam>();
        Camera.ViewOverride = camera;
        _flycam = go;
    }

    /// <summary>Removes the flycam, frees the cursor and draws through the scene's camera again.</summary>
    public void TurnOff()
    {
        if (_flycam == null)
        {
            return;
        }

        if (Camera.ViewOverride != null && ReferenceEquals(Camera.ViewOverride.GameObject, _flycam))
        {
            Camera.ViewOverride = null;
        }

        if (!_flycam.IsDestroyed)
        {
            GameObject.Destroy(_flycam);
        }

        _flycam = null;
        EngineInput.CursorLocked = false;
        EngineInput.CursorVisible = true;
    }
}

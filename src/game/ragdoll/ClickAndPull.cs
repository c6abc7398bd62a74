using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// A mouse tool on the camera's object: pressing the primary button on a collider whose own object has a rigid
/// body gives that body a strong <see cref="CharacterMaintainHeight"/> (1.4 above the ground, force 100) until the
/// button is released. A press that an on-screen button took (the UI's pass runs first) grabs nothing.
/// Runs every frame.
/// </summary>
public sealed class ClickAndPull : Behaviour
{
    public const float PullHeight = 1.4f;
    public const float PullForce = 100f;

    private Camera? _camera;

    /// <summary>The controller added by the last click that hit a body.</summary>
    [ContentIgnore]
    public CharacterMaintainHeight? pulled;

    protected override void Start() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && _camera != null && EngineRuntime.Current?.GetSystem<UiSystem>()?.Pressed == null)
        {
            ViewRay ray = _camera.ScreenPointToRay(Input.MousePosition);
            if (Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit) && hit.Collider.GetComponent<Rigidbody>() != null)
            {
                pulled = hit.Collider.GameObject.AddComponent<CharacterMaintainHeight>();
                pulled.desiredHeight = PullHeight;
                pulled.pullUpForce = PullForce;
            }
        }

        if (Input.GetMouseButtonUp(0) && pulled.Exists())
        {
            Destroy(pulled!);
            pulled = null;
        }
    }
}

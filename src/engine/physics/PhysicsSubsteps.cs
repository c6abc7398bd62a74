using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// While enabled, the physics world splits each step into <see cref="Count"/> substeps instead of the settings'
/// number (content/physics.json): a scene that needs stiffer joints carries one. Disabling or destroying it (leaving
/// the scene does) gives the world back the settings' number; with several enabled, the last one enabled counts.
/// </summary>
public sealed class PhysicsSubsteps : Behaviour
{
    private int _count = 2;

    /// <summary>Substeps per physics step, 1 to 16 (values outside are brought into that range).</summary>
    public int Count
    {
        get => _count;
        set
        {
            _count = Math.Clamp(value, 1, 16);
            if (Enabled && GameObject.ActiveInHierarchy)
            {
                GameObject.Runtime?.GetSystem<PhysicsWorld>()?.RefreshSubsteps();
            }
        }
    }

    protected override void OnEnable() => PhysicsWorld.For(Runtime).AddSubstepRequest(this);

    protected override void OnDisable() => GameObject.Runtime?.GetSystem<PhysicsWorld>()?.RemoveSubstepRequest(this);
}

using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Game-facing physics queries and settings for the running scene. Queries see the poses of the last
/// physics step (plus colliders added since); they run on the main thread, between steps. Distances are
/// metres, directions need not be unit length, layer masks are bit sets of layer indices (<see cref="LayerMask"/>).
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static Vector3 _gravity = PhysicsSettings.Current.Gravity;

    /// <summary>Gravity in m/s² (world axes); a change wakes every sleeping body at the next step.</summary>
    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!Mathf.IsFinite(value))
            {
                Debug.LogWarning($"Ignored a non-finite gravity {value}.");
                return;
            }

            _gravity = value;
        }
    }

    /// <summary>Whether queries report trigger colliders (false by default).</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Every layer but "Ignore Raycast": the mask queries use when none is given.</summary>
    public static int DefaultRaycastLayers
    {
        get
        {
            int ignore = LayerMask.NameToLayer("Ignore Raycast");
            return ignore < 0 ? AllLayers : ~(1 << ignore);
        }
    }

    /// <summary>
    /// Makes <paramref name="count"/> bodies ahead for the rigid bodies of reusable copies (shots, see
    /// <see cref="GameObject.KeepCopiesReady"/>), so that firing them makes no new ones. Play is as without them.
    /// </summary>
    public static void KeepBodiesReady(int count) => PhysicsWorld.Current?.MakeSpares(count);

    /// <summary>The nearest collider hit by a ray from origin along direction within maxDistance (a collider containing the origin is not hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = int.MinValue)
    {
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w == null)
        {
            hit = default;
            return false;
        }

        return w.Raycast(origin, direction, out hit, maxDistance, Mask(layerMask), QueriesHitTriggers);
    }

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>, but never hits a trigger collider,
    /// whatever <see cref="QueriesHitTriggers"/> says (the solid ground below a point). False when no physics world runs.
    /// </summary>
    public static bool RaycastSolid(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = int.MinValue)
    {
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w == null)
        {
            hit = default;
            return false;
        }

        return w.Raycast(origin, direction, out hit, maxDistance, Mask(layerMask), hitTriggers: false);
    }

    /// <summary>Whether a ray from origin along direction hits any collider within maxDistance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = int.MinValue) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The nearest hit along a ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = int.MinValue) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every collider a sphere of the radius meets when swept from origin along direction (no length limit by default), nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = int.MinValue)
    {
        var hits = new List<RaycastHit>();
        SphereCastAll(origin, radius, direction, hits, maxDistance, layerMask);
        return hits.ToArray();
    }

    /// <summary>As <see cref="SphereCastAll(Vector3, float, Vector3, float, int)"/>, filling a caller's list (cleared first) without allocating; returns the count.</summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = int.MinValue)
    {
        ArgumentNullException.ThrowIfNull(results);
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w == null)
        {
            results.Clear();
            return 0;
        }

        return w.SphereCastAll(origin, radius, direction, maxDistance, Mask(layerMask), QueriesHitTriggers, results);
    }

    /// <summary>
    /// As <see cref="SphereCastAll(Vector3, float, Vector3, List{RaycastHit}, float, int)"/>, for colliders on no rigid
    /// body only (the course itself, not what moves on it): the others are passed over before their shapes are swept,
    /// which is most of the cost of a long cast through a crowd.
    /// </summary>
    public static int StaticSphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = int.MinValue)
    {
        ArgumentNullException.ThrowIfNull(results);
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w == null)
        {
            results.Clear();
            return 0;
        }

        return w.SphereCastAll(origin, radius, direction, maxDistance, Mask(layerMask), QueriesHitTriggers, results, staticOnly: true);
    }

    /// <summary>
    /// As <see cref="SphereCastAll(Vector3, float, Vector3, List{RaycastHit}, float, int)"/> on the default layers, for
    /// solid colliders of other bodies only: triggers and the body's own colliders are passed over before any shape
    /// is swept (a ground probe discarded those hits anyway, after paying for them).
    /// </summary>
    internal static int SolidSphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance, Rigidbody skip)
    {
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w == null)
        {
            results.Clear();
            return 0;
        }

        return w.SphereCastAll(origin, radius, direction, maxDistance, Mask(int.MinValue), hitTriggers: false, results, skip);
    }

    /// <summary>
    /// The solid collider of another body that the rigid body touches from above in the last step's contacts: a face
    /// tilted no more than acos(minNormalY) from level, within maxGap metres. Null in the air or off any ground.
    /// </summary>
    internal static Collider? GroundContact(Rigidbody body, float minNormalY, float maxGap) =>
        body.Link?.World.GroundContact(body, minNormalY, maxGap);

    /// <summary>Whether any collider on the mask's layers overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = int.MinValue) =>
        PhysicsWorld.Current?.CheckSphere(position, radius, Mask(layerMask), QueriesHitTriggers) ?? false;

    /// <summary>Fills results (cleared first) with every collider overlapping the sphere; returns the count.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = int.MinValue)
    {
        ArgumentNullException.ThrowIfNull(results);
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w == null)
        {
            results.Clear();
            return 0;
        }

        return w.OverlapSphere(position, radius, results, Mask(layerMask), QueriesHitTriggers);
    }

    /// <summary>
    /// Makes two colliders pass through each other (or touch again with ignore false). The rule lasts for the
    /// colliders' lives, across deactivation; a contact already in place is dropped at once.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EngineRuntime rt = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        PhysicsWorld.For(rt).IgnoreCollision(a, b, ignore);
    }

    /// <summary>Whether two colliders ignore each other.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsWorld.Current?.IsIgnored(a, b) ?? false;

    /// <summary>Makes the colliders of two layers pass through each other (or collide again); the matrix starts from content/physics.json.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        EngineRuntime rt = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        PhysicsWorld.For(rt).SetLayerCollision(layer1, layer2, !ignore);
    }

    /// <summary>Whether two layers ignore each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !(PhysicsWorld.Current?.LayersCollide(layer1, layer2) ?? true);

    /// <summary>
    /// The ray from a perspective camera through a screen point: camera pose in world space, vertical field of
    /// view in degrees, viewport size in pixels and the point in pixels from the top-left corner (as the mouse
    /// position is given). The ray starts at the camera and looks along its +z at the viewport's centre.
    /// </summary>
    public static Ray ScreenPointToRay(Vector3 cameraPosition, Quaternion cameraRotation, float verticalFovDegrees, Vector2 viewportSize, Vector2 screenPoint)
    {
        float w = MathF.Max(1f, viewportSize.X);
        float h = MathF.Max(1f, viewportSize.Y);
        float tan = MathF.Tan(Mathf.Clamp(verticalFovDegrees, 1e-3f, 179.9f) * MathF.PI / 360f);
        float x = ((2f * screenPoint.X / w) - 1f) * tan * (w / h);
        float y = (1f - (2f * screenPoint.Y / h)) * tan;
        Vector3 local = Vector3.Normalize(new Vector3(x, y, 1f));
        return new Ray(cameraPosition, Vector3.Normalize(Vector3.Transform(local, cameraRotation)));
    }

    private static int Mask(int layerMask) => layerMask == int.MinValue ? DefaultRaycastLayers : layerMask;
}

using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Effects;

/// <summary>
/// The scene's smoke-puff spawner, reached through <see cref="instance"/> (the controller created last). Builds
/// the <see cref="MathFL"/> tables when it is created; <see cref="CreateSmokePuffs"/> throws a ring of puffs
/// copied from <see cref="smokePuff"/>.
/// </summary>
public sealed class EffectsController : Behaviour
{
    /// <summary>The puff template; its root carries a <see cref="SmokeObject"/>.</summary>
    public GameObject? smokePuff;

    private bool _reportedTemplate;

    /// <summary>The controller registered last; null or destroyed when there is none.</summary>
    public static EffectsController? instance { get; private set; }

    protected override void Awake()
    {
        instance = this;
        MathFL.SetupLookupTables();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Throws a ring of <paramref name="count"/> puffs centred on <paramref name="position"/> (world space), flying
    /// outward at about <paramref name="force"/> units per second, started <paramref name="startOffset"/> seconds
    /// along their way. <paramref name="baseVelocity"/> is accepted for callers and plays no part.
    /// </summary>
    public static void CreateSmokePuffs(int count, Vector3 position, float force, Vector3 baseVelocity, float startOffset)
    {
        EffectsController? controller = instance;
        if (!controller.Exists())
        {
            Debug.LogError("No Effects Controller instance in scene.");
            return;
        }

        // The ring's start angle is drawn even for an empty ring: the shared generator's sequence depends on it.
        float startAngle = 3f * Random.Value;
        if (count < 1)
        {
            return;
        }

        GameObject? template = controller!.PuffTemplate();
        if (template == null)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            float angle = startAngle + ((float)i / count * 6.2831855f);
            float u = Random.Value;
            float radius = (i & 1) == 0 ? force * (0.8f + (0.2f * u)) : 0.99f * force * (0.9f + (0.1f * u));
            Vector2 d = MathFL.Point2OnCircle(angle, radius);
            GameObject copy = GameObject.Instantiate(template, position + new Vector3(d.X * startOffset, 0f, d.Y * startOffset), Quaternion.Identity);
            SmokeObject puff = copy.GetComponent<SmokeObject>()!;
            puff.deathOnGroundCollision = false;

            // A small jitter that points up or sideways, never down.
            Vector3 r = Random.OnUnitSphere * 0.2f;
            if (r.Y < 0f)
            {
                r = -r;
            }

            puff.Setup(new Vector3(d.X + r.X, r.Y, d.Y + r.Z));
        }
    }

    /// <summary>The template, or null (reported once per controller) when it is missing or carries no puff.</summary>
    private GameObject? PuffTemplate()
    {
        GameObject? template = smokePuff;
        string? problem = template == null ? "has no smoke puff template"
            : template.GetComponent<SmokeObject>() == null ? $"has a smoke puff template '{template.Name}' without a SmokeObject"
            : null;
        if (problem == null)
        {
            return template;
        }

        if (!_reportedTemplate)
        {
            _reportedTemplate = true;
            Debug.LogError($"Effects controller '{Name}' {problem}; no smoke is thrown.");
        }

        return null;
    }
}

using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Effects;

/// <summary>
/// Makes a physics object sound when it hits something: each handled collision plays one clip of
/// <see cref="clips"/> (softest first), picked and made louder by the impact speed, on a short-lived
/// "OneShotAudio" object at this object's position. Handled collisions are at least <see cref="minImpactDelay"/>
/// seconds of game time apart.
/// </summary>
public sealed class CollisionImpactSounds : Behaviour
{
    /// <summary>Ordered from the softest impact to the hardest.</summary>
    public List<AudioClip?> clips = new();

    public float minVolume = 0.2f;

    /// <summary>Volume at and above <see cref="maxVelocity"/>.</summary>
    public float maxVolume = 0.3f;

    /// <summary>Impact speed (world units per second) that must be exceeded to make any sound.</summary>
    public float minVelocity = 1f;

    /// <summary>Impact speed at which volume and clip choice reach their top.</summary>
    public float maxVelocity = 10f;

    /// <summary>Seconds that must pass after a handled collision before the next one is handled.</summary>
    public float minImpactDelay = 0.15f;

    public float pitch = 1f;

    /// <summary>Game time in seconds of the last handled collision.</summary>
    public float lastImpactTime { get; private set; } = 0.5f;

    protected override void Start() => lastImpactTime = Time.GameTime;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Collisions reach disabled components too; a disabled one stays silent and keeps its clock.
        if (!Enabled)
        {
            return;
        }

        float now = Time.GameTime;
        if (!(now - lastImpactTime > minImpactDelay))
        {
            return;
        }

        Vector3 point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        PlayImpactSound(point, collision.RelativeVelocity.Length(), collision.Collider.Tag);
        lastImpactTime = now;
    }

    /// <summary>
    /// Plays the sound of an impact at <paramref name="relativeVolocityMagnitude"/> world units per second, at this
    /// object's position. <paramref name="collisionPoint"/> and <paramref name="tag"/> play no part.
    /// </summary>
    public void PlayImpactSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string tag)
    {
        if (!(relativeVolocityMagnitude > minVelocity))
        {
            return;
        }

        // Equal bounds make every audible impact the hardest (the division gives +infinity, clamped to 1).
        float t = Math.Clamp((relativeVolocityMagnitude - minVelocity) / (maxVelocity - minVelocity), 0f, 1f);
        if (float.IsNaN(t))
        {
            t = 1f;
        }

        var obj = new GameObject("OneShotAudio");
        obj.Transform.Position = Transform.Position;
        AudioSource source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = false;
        source.DopplerLevel = 0.1f;
        source.Volume = minVolume + (t * (maxVolume - minVolume));
        source.Pitch = pitch;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 2000f;
        source.MaxDistance = 2010f;
        source.SpatialBlend = 0.5f;

        int count = clips.Count;
        int index = (int)MathF.Floor(t * 0.999f * count);
        AudioClip? clip = null;
        if (index >= 0 && index < count)
        {
            clip = clips[index];
            source.Clip = clip;
        }
        else
        {
            Debug.LogError(string.Create(CultureInfo.InvariantCulture, $"clipIndex {index}  clips.Length {count}"));
        }

        source.Play();

        // With no clip there is nothing to wait for: the object goes after the same 0.1 s margin.
        GameObject.Destroy(obj, (clip?.Length ?? 0f) + 0.1f);
    }
}

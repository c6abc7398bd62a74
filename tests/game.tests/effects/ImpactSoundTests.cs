/*
 * Tests how CollisionImpactSounds turns an impact into a temporary "OneShotAudio" object. Some
 * tests call PlayImpactSound directly to check clip, volume and lifetime; others go through
 * collisions, sent by hand or made by a falling ball, to check the delay between impacts and the
 * enabled switch. Results are read by finding the one-shot objects by name in the running scene,
 * so the removal of such an object is seen as its absence.
 */
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Effects;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>Impact sounds: which collisions sound, the clip and volume chosen, and the one-shot object's life.</summary>
public sealed class ImpactSoundTests
{
    /// <summary>
    /// The order matters: a clip index in the speed table points into this array, from softest to
    /// hardest.
    /// </summary>
    private static readonly string[] Kit = { "sfx/impact_soft", "sfx/impact_medium", "sfx/impact_hard" };

    /// <summary>
    /// The crate gets no collider or body, so no physical contact can add a sound of its own. With
    /// no clip names the list stays empty.
    /// </summary>
    private static CollisionImpactSounds Sounder(SceneRunner run, params string[] clips)
    {
        GameObject go = run.Create("Crate");
        go.Transform.Position = new Vector3(4f, 2f, -1f);
        CollisionImpactSounds s = go.AddComponent<CollisionImpactSounds>();
        foreach (string c in clips)
        {
            s.clips.Add(AudioClips.Get(c));
        }

        return s;
    }

    /// <summary>
    /// Null means that no one-shot is alive, which the tests use both for silence and for removal.
    /// More than one fails at once, so a doubled sound cannot hide behind the first.
    /// </summary>
    private static AudioSource? OneShot(SceneRunner run)
    {
        List<GameObject> shots = EffectsRig.Named(run, "OneShotAudio");
        Assert.InRange(shots.Count, 0, 1);
        return shots.Count == 0 ? null : shots[0].GetComponent<AudioSource>();
    }

    /// <summary>
    /// Speeds from 1 to 10 map linearly to volumes from 0.2 to 0.3, and the clip changes at the
    /// thirds, 4 and 7. For example 4.1 gives 0.2 + 0.1 * 3.1 / 9 = 0.2344 and clip 1. Exactly 1 is
    /// still silent, and above 10 both results stay at their top.
    /// </summary>
    public static TheoryData<float, int, float> Speeds() => new()
    {
        // speed, clip index (-1: silent), volume
        { 0.5f, -1, 0f },
        { 1f, -1, 0f },
        { 1.01f, 0, 0.2001f },
        { 3.9f, 0, 0.2f + (0.1f * 2.9f / 9f) },
        { 4.1f, 1, 0.2f + (0.1f * 3.1f / 9f) },
        { 6.9f, 1, 0.2f + (0.1f * 5.9f / 9f) },
        { 7.1f, 2, 0.2f + (0.1f * 6.1f / 9f) },
        { 10f, 2, 0.3f },
        { 45f, 2, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_impact_speed_picks_the_clip_band_and_the_volume(float speed, int clip, float volume)
    {
        using var run = SceneRunner.ForGame();
        CollisionImpactSounds s = Sounder(run, Kit);

        // The contact point is far from the crate at (4, 2, -1), so the position check below can
        // tell the two apart.
        s.PlayImpactSound(new Vector3(-30f, 9f, 12f), speed, "Untagged");

        AudioSource? source = OneShot(run);
        if (clip < 0)
        {
            Assert.Null(source);
            return;
        }

        Assert.NotNull(source);
        Assert.Equal(Kit[clip], source!.Clip!.Name);
        Assert.Equal(volume, source.Volume, 4);
        Assert.True(source.IsPlaying);

        // Placed at the component's own position, whatever the contact point.
        Assert.Equal(s.Transform.Position, source.Transform.Position);
        Assert.False(source.Loop);
        Assert.Equal(0.1f, source.DopplerLevel);
        Assert.Equal(AudioRolloffMode.Linear, source.RolloffMode);
        Assert.Equal(2000f, source.MinDistance);
        Assert.Equal(2010f, source.MaxDistance);
        Assert.Equal(0.5f, source.SpatialBlend);
        Assert.Single(source.GameObject.Components);
    }

    /// <summary>
    /// Lifetime follows the clip's unpitched length: at pitch 2.5 the object must last as long as
    /// at pitch 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void The_one_shot_object_goes_a_tenth_of_a_second_after_its_clip_at_any_pitch(float pitch)
    {
        // Removal is seen only at whole frames, so short frames narrow the window that the range
        // below has to allow.
        using var run = SceneRunner.ForGame(frameTime: 1f / 100f);
        CollisionImpactSounds s = Sounder(run, Kit);
        s.pitch = pitch;
        s.PlayImpactSound(Vector3.Zero, 20f, "Untagged");
        AudioSource source = OneShot(run)!;
        Assert.Equal(pitch, source.Pitch);

        int frames = run.StepUntil(() => OneShot(run) == null, 200, "one-shot removed");

        float expected = AudioClips.Get("sfx/impact_hard").Length + 0.1f;
        Assert.InRange(frames * run.FrameTime, expected - 1e-3f, expected + run.FrameTime + 1e-3f);
    }

    /// <summary>
    /// A speed of 20 is well above the silent range, so the empty list is the one thing that
    /// prevents a clip from being chosen.
    /// </summary>
    [Fact]
    public void With_no_clips_the_error_is_logged_and_the_object_still_goes()
    {
        using var run = SceneRunner.ForGame();
        run.AllowErrors = true;
        CollisionImpactSounds s = Sounder(run);

        s.PlayImpactSound(Vector3.Zero, 20f, "Untagged");

        Assert.Equal(new[] { "clipIndex 0  clips.Length 0" }, run.Lines(LogLevel.Error));
        Assert.Null(OneShot(run)!.Clip);
        run.StepUntil(() => OneShot(run) == null, 12, "clip-less one-shot removed");
    }

    /// <summary>
    /// With both bounds at 3 the speed range has no width to take a fraction of, so any speed above
    /// it must count as the top: last clip, full volume.
    /// </summary>
    [Fact]
    public void Equal_speed_bounds_make_every_audible_impact_the_hardest()
    {
        using var run = SceneRunner.ForGame();
        CollisionImpactSounds s = Sounder(run, Kit);
        s.minVelocity = 3f;
        s.maxVelocity = 3f;

        s.PlayImpactSound(Vector3.Zero, 3.01f, "Untagged");

        Assert.Equal("sfx/impact_hard", OneShot(run)!.Clip!.Name);
        Assert.Equal(s.maxVolume, OneShot(run)!.Volume);
    }

    [Fact]
    public void Collisions_are_handled_at_most_once_per_delay_and_a_silent_one_still_counts()
    {
        using var run = SceneRunner.ForGame();
        CollisionImpactSounds s = Sounder(run, Kit);
        BoxCollider wall = EffectsRig.Floor(run);
        // The first step starts the component, which sets its clock to the current game time; the
        // delays below count from there.
        run.Step();
        Assert.Equal(Time.GameTime, s.lastImpactTime);

        int Sounds() => EffectsRig.Named(run, "OneShotAudio").Count;
        // The velocity lies along the contact normal, so the impact speed is the given number
        // whether taken as length or along the normal.
        void HitAt(float speed) => s.GameObject.SendCollisionEnter(EffectsRig.Hit(wall, new Vector3(0f, speed, 0f), new Vector3(9f, 0f, 9f), Vector3.UnitY));

        // Within the delay of Start: ignored, clock unchanged.
        HitAt(8f);
        Assert.Equal(0, Sounds());

        run.StepSeconds(0.2f);
        HitAt(1f); // exactly the threshold: silent, but handled
        Assert.Equal(0, Sounds());
        Assert.Equal(Time.GameTime, s.lastImpactTime);

        run.StepSeconds(0.1f);
        HitAt(9f); // within the delay of the silent one
        Assert.Equal(0, Sounds());

        // Now 0.2 s after the silent hit but 0.1 s after the ignored one. A sound here shows that
        // an ignored hit does not restart the delay.
        run.StepSeconds(0.1f);
        HitAt(9f);
        Assert.Equal(1, Sounds());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_component_stays_silent_on_a_real_landing_and_keeps_its_clock(bool enabled)
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Floor(run);
        GameObject ball = run.Create("Ball");
        ball.Transform.Position = new Vector3(0f, 2.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>().Mass = 1f;
        CollisionImpactSounds s = ball.AddComponent<CollisionImpactSounds>();
        s.clips.Add(AudioClips.Get("sfx/impact_hard"));
        run.Step();
        // Read after the first step, so the time set at start is the baseline and a later change
        // can come only from an impact.
        float clock = s.lastImpactTime;
        s.Enabled = enabled;

        // The ball rests with its centre at 0.5, its radius, so 0.55 is just short of contact; the
        // three further steps let the contact happen.
        run.StepUntil(() => ball.Transform.Position.Y < 0.55f, 120, "ball landed");
        run.Step(3);

        Assert.Equal(enabled ? 1 : 0, EffectsRig.Named(run, "OneShotAudio").Count);
        Assert.Equal(enabled, s.lastImpactTime != clock);
    }
}

/*
 * Checks the path from a source's position and settings to what a voice is told: distance fade,
 * pan, Doppler pitch, then the backend calls. Tests build an AudioRig first, place a source and a
 * listener, step frames of 1/60 s, and read the mixed values left on the source or the calls noted
 * by a recording backend. Values are read after a step because the mix runs in the frame. The last
 * tests run without any voices and show that a source's clock doesn't depend on the device.
 */
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Audio;

public class AudioMixTests
{
    /// <summary>
    /// Linear fades as (max − distance) / (max − min), so 8.5 between 1 and 11 gives 2.5 / 10 =
    /// 0.25. Logarithmic fades as min / distance, so 4 gives 1 / 4, and the distance stops counting
    /// at max: 1000 is taken as 500, giving 0.002. Closer than min there is no fade.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f, 11f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 1f, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 8.5f, 1f, 11f, 0.25f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 1f, 11f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 40f, 1f, 11f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 2000f, 2010f, 1f)]  // impact sounds: never fade in a scene
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f, 500f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 1f, 500f, 0.002f)]
    public void Distance_fades_by_the_roll_off(AudioRolloffMode mode, float distance, float min, float max, float expected)
    {
        Assert.Equal(expected, AudioMath.Attenuation(distance, min, max, mode), 4);
    }

    /// <summary>
    /// Needs a live rig, since the objects made here join the current runtime. Doppler is off so
    /// that position alone decides the mix; tests of motion turn it back on.
    /// </summary>
    private static (AudioSource Source, AudioListener Listener) Scene(Vector3 sourceAt, float blend)
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        AudioSource s = AudioRig.Source(AudioRig.Tone("t", 10.0));
        s.Transform.Position = sourceAt;
        s.SpatialBlend = blend;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        s.Volume = 0.8f;
        s.DopplerLevel = 0f;
        s.Play();
        return (s, ears);
    }

    /// <summary>
    /// At distance 6 the fade is 0.5, so a fully positional source mixes at 0.8 × 0.5 = 0.4. With
    /// blend 0.5 the fade counts half: 0.8 × (1 − 0.5 × 0.5) = 0.6, and the pan of 1 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, 1f, 0.4f, 1f)]      // to the right, fully positional, half way: half volume, panned right
    [InlineData(-6f, 0f, 1f, 0.4f, -1f)]
    [InlineData(6f, 0f, 0.5f, 0.6f, 0.5f)]  // half positional: half way between flat and placed
    [InlineData(6f, 0f, 0f, 0.8f, 0f)]      // flat
    [InlineData(0f, 6f, 1f, 0.4f, 0f)]      // straight ahead
    public void A_source_is_mixed_by_where_it_is_from_the_listener(float x, float z, float blend, float volume, float pan)
    {
        using var rig = new AudioRig();
        (AudioSource s, _) = Scene(new Vector3(x, 0f, z), blend);
        rig.Step();
        Assert.Equal(volume, s.MixedVolume, 4);
        Assert.Equal(pan, s.MixedPan, 4);
    }

    [Fact]
    public void Panning_follows_the_listener_turning_and_no_listener_means_flat()
    {
        using var rig = new AudioRig();
        (AudioSource s, AudioListener ears) = Scene(new Vector3(5f, 0f, 0f), 1f);
        ears.Transform.Rotation = Quat.Euler(0f, 180f, 0f);    // facing −z: +x is now on the left
        rig.Step();
        Assert.Equal(-1f, s.MixedPan, 3);
        ears.Enabled = false;
        rig.Step();
        // With a listener, distance 5 would fade this to 0.8 × 0.6 = 0.48; the full 0.8 shows that
        // the fade goes along with the pan.
        Assert.Equal(0.8f, s.MixedVolume, 4);
        Assert.Equal(0f, s.MixedPan);
    }

    [Fact]
    public void A_source_closing_in_plays_higher_and_one_moving_away_lower()
    {
        using var rig = new AudioRig();
        (AudioSource s, _) = Scene(new Vector3(0f, 0f, 100f), 1f);
        s.DopplerLevel = 1f;
        rig.Step();
        // Nothing has moved yet, so the first mix must leave the pitch exactly alone.
        Assert.Equal(1f, s.MixedPitch);
        for (int i = 0; i < 3; i++)
        {
            s.Transform.Position += new Vector3(0f, 0f, -34.3f / 60f);   // 34.3 m/s toward the listener
            rig.Step();
        }

        // 343 / 308.7 is about 1.111, with 343 m/s as the speed of sound.
        Assert.Equal(343f / (343f - 34.3f), s.MixedPitch, 3);
        s.Transform.Position += new Vector3(0f, 0f, 34.3f / 60f);
        rig.Step();
        // One frame of moving away is enough to reach 343 / 377.3, about 0.909, so the shift
        // follows the latest frame's motion and isn't averaged over earlier ones.
        Assert.Equal(343f / (343f + 34.3f), s.MixedPitch, 3);
        s.DopplerLevel = 0f;
        s.Transform.Position += new Vector3(0f, 0f, 34.3f / 60f);
        rig.Step();
        Assert.Equal(1f, s.MixedPitch);
    }

    /// <summary>
    /// The pitch on the first sounding frame must come from that frame's motion alone, which works
    /// only if the source's position is also tracked while it is quiet. Both ways of starting sound
    /// are covered, as a one-shot sounds without Play.
    /// </summary>
    [Theory]
    [InlineData("played again")]
    [InlineData("a one-shot")]
    public void A_source_left_quiet_while_it_moves_mixes_its_motion_once_it_sounds(string how)
    {
        using var rig = new AudioRig();
        (AudioSource s, _) = Scene(new Vector3(0f, 0f, 9f), 1f);
        s.DopplerLevel = 1f;
        s.Stop();
        for (int i = 0; i < 3; i++)
        {
            s.Transform.Position += new Vector3(0f, 0f, -34.3f / 60f);   // 34.3 m/s toward the listener, quiet
            rig.Step();
        }

        Assert.Equal(1f, s.MixedPitch);
        s.Transform.Position += new Vector3(0f, 0f, -34.3f / 60f);
        if (how == "a one-shot")
        {
            s.PlayOneShot(AudioRig.Tone("blip", 1.0), 0.5f);
        }
        else
        {
            s.Play();
        }

        rig.Step();
        Assert.Equal(343f / (343f - 34.3f), s.MixedPitch, 3);
        // The source has come from 9 to about 6.7, inside the maximum distance of 11, so it must
        // be heard.
        Assert.True(s.MixedVolume > 0f);
    }

    [Fact]
    public void A_device_is_told_to_start_set_release_and_stop_voices_in_step_with_the_clock()
    {
        var device = new RecordingAudioBackend();
        using var rig = new AudioRig(device);
        AudioSource a = AudioRig.Source(AudioRig.Tone("short", 0.25));
        AudioSource b = AudioRig.Source(AudioRig.Tone("loop", 1.0));
        b.Loop = true;
        b.Pitch = 1.5f;
        a.Play();
        b.Play();
        rig.Step();
        // Each entry reads voice, clip, offset in seconds and loop mode; the recording backend
        // numbers voices from 0 in the order they start.
        Assert.Equal(new[] { "start 0 short 0 once", "start 1 loop 0 loop" }, device.Calls);
        Assert.Equal((1f, 1.5f, 0f, true), device.Last[1]);
        // With the step above this makes 21 frames, past the 15 that a 0.25 s clip lasts.
        rig.Step(20);
        Assert.Contains("release 0", device.Calls);             // the short clip ran out
        Assert.Equal(new[] { 1 }, device.Live);

        b.Time = 0.5f;                                          // a jump restarts the voice there
        rig.Step();
        Assert.Equal("start 2 loop 0.5 loop", device.Calls[^1]);
        b.PlayOneShot(AudioRig.Tone("hit", 0.1), 0.5f);
        rig.Step();
        Assert.Equal("start 3 hit 0 once", device.Calls[^1]);
        // The source's volume of 1 times the one-shot's scale of 0.5.
        Assert.Equal(0.5f, device.Last[3].Volume);
        b.GameObject.SetActive(false);                          // deactivation stops both at once
        // No frame is stepped in between, so the stops must come from the deactivation itself and
        // not from the next mix.
        Assert.Equal(new[] { "stop 2", "stop 3" }, device.Calls.TakeLast(2));
        // This also shows that voice 1 was let go when the jump replaced it with voice 2.
        Assert.Empty(device.Live);
    }

    [Fact]
    public void The_silent_backend_refuses_voices_yet_sources_keep_time()
    {
        using var rig = new AudioRig(new SilentAudioBackend());
        AudioSource s = AudioRig.Source(AudioRig.Tone("t", 0.5));
        s.Play();
        rig.Step(10);
        Assert.Equal(0, s.VoiceCount);
        Assert.True(s.IsPlaying);
        // A 0.5 s clip lasts 30 frames and 10 have passed, even though no voice was ever granted.
        Assert.Equal(20, rig.FramesUntilSilent(s));
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once()
    {
        var warnings = new List<string>();
        void OnLine(LogLevel level, string text)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(text);
            }
        }

        int tries = 0;
        // The opener passed in always fails, so the test takes the no-device path on any machine.
        var device = new RaylibAudioBackend(() =>
        {
            tries++;
            return false;
        });
        // Subscribed before the rig exists, so a warning logged during set-up is caught too.
        Debug.LineLogged += OnLine;
        try
        {
            using var rig = new AudioRig(device);
            AudioSource a = AudioRig.Source(AudioRig.Tone("a", 0.5));
            AudioSource b = AudioRig.Source(AudioRig.Tone("b", 0.5));
            a.Play();
            b.Play();
            rig.Step(10);
            Assert.False(device.Audible);
            Assert.Equal(0, a.VoiceCount + b.VoiceCount);
            Assert.True(a.IsPlaying);
            Assert.Equal(20, rig.FramesUntilSilent(a));
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting lines from later
            // tests.
            Debug.LineLogged -= OnLine;
        }

        // Two sources over many frames still lead to one attempt and one warning; a failed open
        // isn't retried on each Play or mix.
        Assert.Equal(1, tries);
        string line = Assert.Single(warnings);
        Assert.StartsWith("no audio device: ", line, StringComparison.Ordinal);
    }
}

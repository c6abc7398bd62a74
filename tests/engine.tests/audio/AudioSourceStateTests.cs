/*
 * Checks the playing state and position that a source keeps on the game clock, using the rig's
 * default silent backend so no device takes part. Tests change a source, step frames of 1/60 s,
 * and count the frames until IsPlaying turns false. That count gives the time left: seconds × 60 /
 * (pitch × time scale).
 */
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Audio;

public class AudioSourceStateTests
{
    /// <summary>
    /// For example, 0.25 s at pitch 3 lasts 0.25 × 60 / 3 = 5 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1f, 1f, 30)]
    [InlineData(0.5, 2f, 1f, 15)]
    [InlineData(0.5, 0.5f, 1f, 60)]
    [InlineData(0.5, 1f, 0.5f, 60)]   // half time scale: the game clock runs at half speed
    [InlineData(0.25, 3f, 1f, 5)]
    public void A_clip_plays_for_its_length_over_the_pitch_on_the_game_clock(double seconds, float pitch, float timeScale, int frames)
    {
        using var rig = new AudioRig();
        Time.TimeScale = timeScale;
        AudioSource s = AudioRig.Source(AudioRig.Tone("t", seconds));
        s.Pitch = pitch;
        s.Play();
        Assert.Equal(frames, rig.FramesUntilSilent(s));
    }

    [Fact]
    public void A_pitch_change_mid_play_keeps_the_position_and_changes_the_rate()
    {
        using var rig = new AudioRig();
        AudioSource s = AudioRig.Source(AudioRig.Tone("t", 1.0));
        s.Play();
        rig.Step(30);
        Assert.Equal(0.5f, s.Time, 3);
        s.Pitch = 2f;
        Assert.Equal(0.5f, s.Time, 3);
        // The remaining 0.5 s at double pitch takes 0.25 s, which is 15 frames.
        Assert.Equal(15, rig.FramesUntilSilent(s));
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_turning_loop_off_lets_the_pass_finish()
    {
        using var rig = new AudioRig();
        AudioSource s = AudioRig.Source(AudioRig.Tone("t", 0.5));
        s.Loop = true;
        s.Play();
        rig.Step(100);                       // 1.667 s: three passes and a third
        Assert.True(s.IsPlaying);
        Assert.Equal(1f / 6f, s.Time, 3);
        s.Loop = false;
        // The position must stay within the current pass and not jump to the 1.667 s played in
        // total, which would end the clip at once.
        Assert.Equal(1f / 6f, s.Time, 3);
        // A third of a second is left of the 0.5 s pass: 20 frames.
        Assert.Equal(20, rig.FramesUntilSilent(s));
    }

    [Fact]
    public void Stop_Play_and_seeking_set_the_position()
    {
        using var rig = new AudioRig();
        AudioSource s = AudioRig.Source(AudioRig.Tone("t", 1.0));
        s.Play();
        rig.Step(12);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        s.Time = 0.5f;                       // ignored while stopped
        s.Play();
        Assert.Equal(0f, s.Time, 4);
        s.Time = 0.75f;
        // Seeking while playing does take effect: 0.25 s is left, or 15 frames.
        Assert.Equal(15, rig.FramesUntilSilent(s));
    }

    [Fact]
    public void One_shots_sound_over_the_clip_without_replacing_it_and_stop_with_it()
    {
        using var rig = new AudioRig();
        AudioClip music = AudioRig.Tone("music", 2.0);
        AudioClip hit = AudioRig.Tone("hit", 0.25);
        AudioSource s = AudioRig.Source(music);
        s.PlayOneShot(hit);
        Assert.Same(music, s.Clip);
        // Play was never called, so the one-shot alone makes the source count as playing, here for
        // its own 15 frames.
        Assert.True(s.IsPlaying);
        Assert.Equal(15, rig.FramesUntilSilent(s));

        s.Play();
        s.PlayOneShot(hit);
        rig.Step();
        s.Stop();
        // Either sound would keep IsPlaying true, so false means that both have ended.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_or_disabling_stops_and_enabling_plays_on_awake()
    {
        using var rig = new AudioRig();
        AudioSource s = AudioRig.Source(AudioRig.Tone("a", 1.0));
        s.Play();
        // Assigning a clip stops the old one and doesn't start the new one; that takes another
        // Play.
        s.Clip = AudioRig.Tone("b", 1.0);
        Assert.False(s.IsPlaying);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true;                    // PlayOnAwake is on by default
        Assert.True(s.IsPlaying);

        // The holder is inactive before the source is added, so PlayOnAwake can be cleared before
        // the activation that would act on it.
        var holder = new GameObject("inactive");
        holder.SetActive(false);
        var quiet = holder.AddComponent<AudioSource>();
        quiet.Clip = AudioRig.Tone("c", 1.0);
        quiet.PlayOnAwake = false;
        holder.SetActive(true);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_bad_numbers_are_held_in_range()
    {
        using var rig = new AudioRig();
        AudioSource s = AudioRig.Source();
        s.Play();
        Assert.False(s.IsPlaying);
        // A null one-shot is an error, whereas Play without a clip quietly does nothing.
        Assert.Throws<ArgumentNullException>(() => s.PlayOneShot(null!));

        s.Volume = 3f;
        s.Pitch = -1f;
        s.SpatialBlend = float.NaN;
        s.MinDistance = -5f;
        // Volume 3 is held to 1, while the negative pitch and distance and the NaN blend all
        // become 0.
        Assert.Equal((1f, 0f, 0f, 0f), (s.Volume, s.Pitch, s.SpatialBlend, s.MinDistance));
    }
}

using Bumblefest.Engine.Audio;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Audio;

/// <summary>
/// The music and effects buses as a device is told them: every voice's volume is the source's volume × its bus
/// × the master volume, one-shots included, and a change reaches voices already playing on the next mix.
/// </summary>
public class AudioBusTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Run = new EngineRunner();
            Device = new RecordingAudioBackend();
            Run.Runtime.AddSystem(new AudioSystem(Device));
            Music = Source("music", AudioBus.Music, 0.5f);
            Effects = Source("effects", AudioBus.Effects, 0.8f);
            Effects.PlayOneShot(AudioRig.Tone("hit", 5.0), 0.5f);
            Run.Step();
        }

        public EngineRunner Run { get; }

        public RecordingAudioBackend Device { get; }

        public AudioSource Music { get; }

        public AudioSource Effects { get; }

        /// <summary>The volume the device was last told for the voice started with this clip.</summary>
        public float VoiceVolume(string clip)
        {
            string start = Device.Calls.Last(c => c.StartsWith("start ", StringComparison.Ordinal) && c.Split(' ')[2] == clip);
            return Device.Last[int.Parse(start.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)].Volume;
        }

        public void Dispose() => Run.Dispose();

        private static AudioSource Source(string name, AudioBus bus, float volume)
        {
            AudioSource s = AudioRig.Source(AudioRig.Tone(name, 5.0), name);
            s.Bus = bus;
            s.Volume = volume;
            s.Loop = true;
            s.Play();
            return s;
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]      // music off: the effects still sound
    [InlineData(1f, 1f, 0f)]      // effects off: the music still sounds
    [InlineData(0.5f, 0.6f, 0.3f)]
    [InlineData(0f, 1f, 1f)]      // master off: nothing
    public void Each_voice_sounds_at_its_volume_times_its_bus_times_the_master(float master, float music, float effects)
    {
        using var rig = new Rig();
        AudioListener.Volume = master;
        AudioMixer.MusicVolume = music;
        AudioMixer.EffectsVolume = effects;
        rig.Run.Step();

        Assert.Equal(0.5f * music * master, rig.VoiceVolume("music"), 5);
        Assert.Equal(0.8f * effects * master, rig.VoiceVolume("effects"), 5);
        Assert.Equal(0.8f * 0.5f * effects * master, rig.VoiceVolume("hit"), 5);
    }

    [Fact]
    public void A_source_moved_to_the_music_bus_follows_the_music_volume_from_the_next_mix()
    {
        using var rig = new Rig();
        AudioMixer.MusicVolume = 0f;
        rig.Run.Step();
        Assert.Equal(0.8f, rig.VoiceVolume("effects"), 5);

        rig.Effects.Bus = AudioBus.Music;
        rig.Run.Step();
        Assert.Equal(0f, rig.VoiceVolume("effects"));
        Assert.Equal(0f, rig.VoiceVolume("hit"));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_bus_volume_out_of_range_is_held_to_0_to_1(float set, float expected)
    {
        AudioMixer.MusicVolume = set;
        AudioMixer.EffectsVolume = set;
        try
        {
            Assert.Equal(expected, AudioMixer.Volume(AudioBus.Music));
            Assert.Equal(expected, AudioMixer.Volume(AudioBus.Effects));
        }
        finally
        {
            AudioMixer.Reset();
        }
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using EngineTime = Bumblefest.Engine.Core.Time;

namespace Bumblefest.Engine.Audio;

/// <summary>
/// Plays a clip at its object's position. Playback runs on the game clock (scaled game time × <see cref="Pitch"/>),
/// the same with a device, without one and headless: <see cref="IsPlaying"/> turns false when a clip that does not
/// loop has played its length. The <see cref="AudioSystem"/> mixes every playing source once per frame after
/// LateUpdate: volume by distance to the listener (<see cref="RolloffMode"/> between <see cref="MinDistance"/> and
/// <see cref="MaxDistance"/>, world units), pan by the side it is on, pitch by the Doppler shift; all of it blended
/// with flat playback by <see cref="SpatialBlend"/>. Disabling the source stops it; enabling it plays the clip when
/// <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Enabled sources on active objects, in the order they were enabled.</summary>
    internal static readonly List<AudioSource> Active = new(64);

    private readonly List<OneShot> _oneShots = new(2);
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private float _spatialBlend;
    private float _dopplerLevel = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    // The source's own clock: seconds of clip played at the current pitch, anchored where the pitch last changed.
    private double _clockBase;
    private double _clockAnchor;
    private bool _playing;
    private double _startClock;

    // Where a voice begins when it starts in the first mix after Play or a jump (-1: from the clock). A sound
    // started during a frame is mixed at the frame's end; starting it that much in would cut its attack.
    private double _freshOffset = -1d;
    private int _voice = -1;
    private IAudioBackend? _backend;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            StopMain();
            _clip = value;
        }
    }

    /// <summary>Volume 0..1 before distance fading.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp(value, 0f, 1f, 1f);
    }

    /// <summary>Playback rate, 0..3 (1 natural; 2 is an octave up and twice as fast; 0 holds still).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            Reanchor();
            _pitch = Clamp(value, 0f, 3f, 1f);
        }
    }

    /// <summary>Whether the clip starts over at its end. Turning it off lets the current pass finish.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop && !value && MainPlaying(Now))
            {
                _startClock = ClockAt(Now) - Wrapped(Position(Now));
            }

            _loop = value;
        }
    }

    /// <summary>Play the clip when the source is enabled (on creation or later).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 flat (no distance fade, pan or Doppler) .. 1 fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0f, 1f, 0f);
    }

    /// <summary>Strength of the Doppler shift, 0..5 (1 physical, 0 none).</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = Clamp(value, 0f, 5f, 1f);
    }

    /// <summary>Within this distance (world units) the source plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Clamp(value, 0f, float.MaxValue, 1f);
    }

    /// <summary>Linear roll-off reaches silence here (world units); logarithmic roll-off stops fading here.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Clamp(value, 0f, float.MaxValue, 500f);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The bus whose volume applies (<see cref="AudioMixer"/>): music, or effects for everything else.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>
    /// Whether the clip of <see cref="Play"/> or a one-shot is sounding: true from Play until the clip's length
    /// has passed at the source's pitch (never, when looping) or until <see cref="Stop"/>.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            double now = Now;
            if (MainPlaying(now))
            {
                return true;
            }

            double clock = ClockAt(now);
            for (int i = 0; i < _oneShots.Count; i++)
            {
                if (clock - _oneShots[i].StartClock < _oneShots[i].Clip.LengthExact)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Seconds into the clip of <see cref="Play"/> (0 while it is not playing). Setting it while playing jumps there.
    /// </summary>
    [ContentIgnore]
    public float Time
    {
        get
        {
            double now = Now;
            return MainPlaying(now) ? (float)Wrapped(Position(now)) : 0f;
        }

        set
        {
            double now = Now;
            if (!MainPlaying(now) || !float.IsFinite(value))
            {
                return;
            }

            double t = Math.Clamp(value, 0d, _clip!.LengthExact);
            _startClock = ClockAt(now) - t;
            _freshOffset = t;
            StopVoice(ref _voice);
        }
    }

    /// <summary>Volume the last mix gave this source (after distance fading, its bus and the master volume); a quiet source is not mixed.</summary>
    internal float MixedVolume { get; private set; }

    /// <summary>Pan the last mix gave this source (−1 left .. 1 right).</summary>
    internal float MixedPan { get; private set; }

    /// <summary>Rate the last mix gave this source (pitch × Doppler).</summary>
    internal float MixedPitch { get; private set; } = 1f;

    /// <summary>Voices of this source that hold a device voice (main and one-shots).</summary>
    internal int VoiceCount
    {
        get
        {
            int n = _voice >= 0 ? 1 : 0;
            for (int i = 0; i < _oneShots.Count; i++)
            {
                n += _oneShots[i].Voice >= 0 ? 1 : 0;
            }

            return n;
        }
    }

    private static double Now => EngineTime.GameTimeExact;

    /// <summary>Plays <see cref="Clip"/> from its start (again, if it was playing). Nothing happens without a clip.</summary>
    public void Play()
    {
        StopVoice(ref _voice);
        if (_clip == null || _clip.SampleCount == 0)
        {
            _playing = false;
            return;
        }

        _startClock = ClockAt(Now);
        _freshOffset = 0d;
        _playing = true;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _oneShots.Count; i++)
        {
            int v = _oneShots[i].Voice;
            StopVoice(ref v);
        }

        _oneShots.Clear();
    }

    /// <summary>
    /// Plays a clip once over whatever this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>;
    /// <see cref="Clip"/> is left as it is.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        double clock = ClockAt(Now);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (clock - _oneShots[i].StartClock >= _oneShots[i].Clip.LengthExact)
            {
                ReleaseOneShot(i);
            }
        }

        _oneShots.Add(new OneShot(clip, clock, Clamp(volumeScale, 0f, 1f, 1f), -1, true));
    }

    protected override void OnEnable()
    {
        Active.Add(this);
        _hasLastPosition = false;
        if (PlayOnAwake && _clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        Stop();
    }

    /// <summary>
    /// Mixes this source for the frame and keeps its device voices in step with the clock. Called by the
    /// <see cref="AudioSystem"/> in LateFrame.
    /// </summary>
    internal void Mix(IAudioBackend backend, in AudioSystem.ListenerPose listener, float dt)
    {
        if (!ReferenceEquals(backend, _backend))
        {
            // Voices belong to the backend that started them; the clock goes on, so playback resumes on the new one.
            DropVoices();
            _backend = backend;
        }

        Vector3 position = Transform.Position;
        Vector3 velocity = _hasLastPosition && dt > 0f ? (position - _lastPosition) / dt : Vector3.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        // Most sources are quiet most of the time (a bot's between its sounds): with nothing sounding and no voice
        // held there is nothing to mix, and the last mix's figures stay as they were.
        double now = Now;
        if (_voice < 0 && _oneShots.Count == 0 && !MainPlaying(now))
        {
            _playing = false;
            return;
        }

        float gain = _volume;
        float pan = 0f;
        float doppler = 1f;
        if (listener.Present && _spatialBlend > 0f)
        {
            Vector3 offset = position - listener.Position;
            float distance = offset.Length();
            float fade = AudioMath.Attenuation(distance, _minDistance, _maxDistance, RolloffMode);
            gain *= 1f + ((fade - 1f) * _spatialBlend);
            pan = AudioMath.Pan(Vector3.Transform(offset, Quaternion.Conjugate(listener.Rotation))) * _spatialBlend;
            doppler = AudioMath.Doppler(position, velocity, listener.Position, listener.Velocity, _dopplerLevel * _spatialBlend);
        }

        gain *= AudioMixer.Volume(Bus) * AudioListener.Volume;
        MixedVolume = gain;
        MixedPan = pan;
        MixedPitch = _pitch * doppler;

        if (MainPlaying(now))
        {
            if (_voice < 0)
            {
                _voice = backend.Start(_clip!, _freshOffset >= 0d ? _freshOffset : Wrapped(Position(now)), _loop);
            }

            _freshOffset = -1d;

            if (_voice >= 0)
            {
                backend.Set(_voice, gain, MixedPitch, pan, _loop);
            }
        }
        else
        {
            _playing = false;
            if (_voice >= 0)
            {
                backend.Release(_voice);
                _voice = -1;
            }
        }

        double clock = ClockAt(now);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            OneShot s = _oneShots[i];
            double at = clock - s.StartClock;
            if (at >= s.Clip.LengthExact)
            {
                ReleaseOneShot(i);
                continue;
            }

            if (s.Voice < 0)
            {
                s = s with { Voice = backend.Start(s.Clip, s.Fresh ? 0d : Math.Max(0d, at), false), Fresh = false };
                _oneShots[i] = s;
            }

            if (s.Voice >= 0)
            {
                backend.Set(s.Voice, gain * s.VolumeScale, MixedPitch, pan, false);
            }
        }
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);

    private double ClockAt(double now) => _clockBase + ((now - _clockAnchor) * _pitch);

    private void Reanchor()
    {
        double now = Now;
        _clockBase = ClockAt(now);
        _clockAnchor = now;
    }

    private double Position(double now) => Math.Max(0d, ClockAt(now) - _startClock);

    private double Wrapped(double position)
    {
        if (!_loop || _clip == null || _clip.LengthExact <= 0d)
        {
            return position;
        }

        return position % _clip.LengthExact;
    }

    private bool MainPlaying(double now) =>
        _playing && _clip != null && (_loop || Position(now) < _clip.LengthExact);

    private void StopMain()
    {
        _playing = false;
        StopVoice(ref _voice);
    }

    private void StopVoice(ref int voice)
    {
        if (voice >= 0)
        {
            _backend?.Stop(voice);
            voice = -1;
        }
    }

    private void DropVoices()
    {
        StopVoice(ref _voice);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            int v = _oneShots[i].Voice;
            StopVoice(ref v);
            _oneShots[i] = _oneShots[i] with { Voice = -1 };
        }
    }

    private void ReleaseOneShot(int index)
    {
        int v = _oneShots[index].Voice;
        if (v >= 0)
        {
            _backend?.Release(v);
        }

        int last = _oneShots.Count - 1;
        _oneShots[index] = _oneShots[last];
        _oneShots.RemoveAt(last);
    }

    private readonly record struct OneShot(AudioClip Clip, double StartClock, float VolumeScale, int Voice, bool Fresh);
}

using Bumblefest.Engine.Core;
using Raylib_cs;

namespace Bumblefest.Engine.Audio;

/// <summary>
/// Voices on raylib's audio device: each voice is a mono float <see cref="AudioStream"/> that this backend feeds
/// from the clip's samples on the main thread in <see cref="Update"/> (seamless loops, any start offset); raylib
/// applies volume, pitch and pan while mixing. Streams are kept and reused. The device opens on the first
/// <see cref="Start"/> (or <see cref="Open"/>); when it cannot open, the backend logs "no audio device" with the
/// cause once and stays silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream half-buffer: two of them (about 0.19 s at 44.1 kHz) are queued ahead of the device.</summary>
    public const int SubBufferFrames = 4096;

    /// <summary>Voices that can sound at once; requests beyond it are refused.</summary>
    public const int MaxVoices = 48;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _scratch = new float[SubBufferFrames];
    private readonly Func<bool> _openDevice;
    private bool _opened;
    private bool _failed;
    private bool _warnedFull;

    public RaylibAudioBackend()
        : this(OpenRaylibDevice)
    {
    }

    /// <summary>With a stand-in for opening the device (tests of the no-device path).</summary>
    internal RaylibAudioBackend(Func<bool> openDevice)
    {
        _openDevice = openDevice;
        for (int i = 0; i < MaxVoices; i++)
        {
            _voices[i] = new Voice();
        }
    }

    public bool Audible => _opened;

    /// <summary>Voices playing now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (Voice v in _voices)
            {
                n += v.State != VoiceState.Free ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Opens the device if it is not open yet; false (after one warning) when there is none.</summary>
    public bool Open()
    {
        if (_opened || _failed)
        {
            return _opened;
        }

        if (!_openDevice())
        {
            _failed = true;
            Debug.LogWarning("no audio device: raylib could not open a playback device (no sound server and no usable ALSA output); the game runs silent");
            return false;
        }

        Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        _opened = true;
        return true;
    }

    private static bool OpenRaylibDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public int Start(AudioClip clip, double offsetSeconds, bool loop)
    {
        if (clip.SampleCount == 0 || !Open())
        {
            return -1;
        }

        for (int i = 0; i < MaxVoices; i++)
        {
            Voice v = _voices[i];
            if (v.State != VoiceState.Free)
            {
                continue;
            }

            if (!v.HasStream || v.SampleRate != clip.SampleRate)
            {
                if (v.HasStream)
                {
                    Raylib.UnloadAudioStream(v.Stream);
                }

                v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
                v.SampleRate = clip.SampleRate;
                v.HasStream = Raylib.IsAudioStreamValid(v.Stream);
                if (!v.HasStream)
                {
                    return -1;
                }

                v.Volume = v.Pitch = v.Pan = float.NaN;
            }

            v.Clip = clip;
            v.Cursor = (int)Math.Clamp(offsetSeconds * clip.SampleRate, 0d, clip.SampleCount - 1d);
            v.Loop = loop;
            v.SilentBuffers = 0;
            v.State = VoiceState.Starting;
            v.Generation = (v.Generation + 1) & 0x7FFF;
            return i | (v.Generation << 16);
        }

        if (!_warnedFull)
        {
            _warnedFull = true;
            Debug.LogWarning($"audio: all {MaxVoices} voices are busy; further sounds are dropped while they are");
        }

        return -1;
    }

    public void Set(int voice, float volume, float pitch, float pan, bool loop)
    {
        Voice? v = Find(voice);
        if (v == null)
        {
            return;
        }

        v.Loop = loop;

        // raylib cannot hold a stream still; a source at pitch 0 is held silent instead.
        volume = pitch > 0.001f ? Math.Clamp(volume, 0f, 1f) : 0f;
        pitch = Math.Clamp(pitch, 0.05f, 4f);
        pan = Math.Clamp(pan, -1f, 1f);
        if (v.Volume != volume)
        {
            v.Volume = volume;
            Raylib.SetAudioStreamVolume(v.Stream, volume);
        }

        if (v.Pitch != pitch)
        {
            v.Pitch = pitch;
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
        }

        if (v.Pan != pan)
        {
            v.Pan = pan;

            // raylib 5.5 weighs the left channel by its pan value: 1 is full left, 0 full right.
            Raylib.SetAudioStreamPan(v.Stream, 0.5f - (0.5f * pan));
        }
    }

    public void Stop(int voice)
    {
        Voice? v = Find(voice);
        if (v != null)
        {
            Free(v);
        }
    }

    public void Release(int voice)
    {
        // A voice that does not loop frees itself once its clip has played out (see Update); a looping one never would.
        Voice? v = Find(voice);
        if (v is { Loop: true })
        {
            Free(v);
        }
    }

    public void Update()
    {
        if (!_opened)
        {
            return;
        }

        for (int i = 0; i < MaxVoices; i++)
        {
            Voice v = _voices[i];
            if (v.State == VoiceState.Free)
            {
                continue;
            }

            Feed(v);
            if (v.State == VoiceState.Starting)
            {
                v.State = VoiceState.Playing;
                Raylib.PlayAudioStream(v.Stream);
            }

            // Both halves have played silence after the clip's end: nothing of it is left in the device.
            if (v.SilentBuffers >= 2)
            {
                Free(v);
            }
        }
    }

    public void Shutdown()
    {
        if (!_opened)
        {
            return;
        }

        foreach (Voice v in _voices)
        {
            if (v.HasStream)
            {
                Raylib.StopAudioStream(v.Stream);
                Raylib.UnloadAudioStream(v.Stream);
                v.HasStream = false;
            }

            v.State = VoiceState.Free;
            v.Clip = null;
        }

        Raylib.CloseAudioDevice();
        _opened = false;
    }

    private Voice? Find(int handle)
    {
        if (handle < 0)
        {
            return null;
        }

        int index = handle & 0xFFFF;
        if (index >= MaxVoices)
        {
            return null;
        }

        Voice v = _voices[index];
        return v.State != VoiceState.Free && v.Generation == handle >> 16 ? v : null;
    }

    private void Free(Voice v)
    {
        if (v.State == VoiceState.Playing)
        {
            Raylib.StopAudioStream(v.Stream);
        }

        v.State = VoiceState.Free;
        v.Clip = null;
    }

    /// <summary>Fills each half-buffer the device has finished with the next samples (at most the two halves).</summary>
    private unsafe void Feed(Voice v)
    {
        float[] samples = v.Clip!.SampleArray;
        int count = samples.Length;
        for (int half = 0; half < 2 && Raylib.IsAudioStreamProcessed(v.Stream); half++)
        {
            int written = 0;
            if (v.Loop)
            {
                while (written < SubBufferFrames)
                {
                    if (v.Cursor >= count)
                    {
                        v.Cursor = 0;
                    }

                    int n = Math.Min(SubBufferFrames - written, count - v.Cursor);
                    Array.Copy(samples, v.Cursor, _scratch, written, n);
                    written += n;
                    v.Cursor += n;
                }
            }
            else
            {
                int n = Math.Clamp(count - v.Cursor, 0, SubBufferFrames);
                if (n > 0)
                {
                    Array.Copy(samples, v.Cursor, _scratch, 0, n);
                    v.Cursor += n;
                }
                else
                {
                    v.SilentBuffers++;
                }

                Array.Clear(_scratch, n, SubBufferFrames - n);
            }

            fixed (float* p = _scratch)
            {
                Raylib.UpdateAudioStream(v.Stream, p, SubBufferFrames);
            }
        }
    }

    private enum VoiceState
    {
        Free,
        Starting,
        Playing,
    }

    private sealed class Voice
    {
        public AudioStream Stream;
        public bool HasStream;
        public int SampleRate;
        public AudioClip? Clip;
        public int Cursor;
        public bool Loop;
        public int SilentBuffers;
        public int Generation;
        public VoiceState State;
        public float Volume = float.NaN;
        public float Pitch = float.NaN;
        public float Pan = float.NaN;
    }
}

using Bumblefest.Engine.Audio;

namespace Bumblefest.Engine.Tests.Audio;

/// <summary>Grants every voice and writes down each call, so tests can follow what a device would be told.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int _next;

    public List<string> Calls { get; } = new();

    /// <summary>The last volume, pitch and pan set per voice.</summary>
    public Dictionary<int, (float Volume, float Pitch, float Pan, bool Loop)> Last { get; } = new();

    public HashSet<int> Live { get; } = new();

    public bool Audible => true;

    public int Start(AudioClip clip, double offsetSeconds, bool loop)
    {
        int v = _next++;
        Live.Add(v);
        Calls.Add($"start {v} {clip.Name} {offsetSeconds:0.###} {(loop ? "loop" : "once")}");
        return v;
    }

    public void Set(int voice, float volume, float pitch, float pan, bool loop) => Last[voice] = (volume, pitch, pan, loop);

    public void Stop(int voice)
    {
        Live.Remove(voice);
        Calls.Add($"stop {voice}");
    }

    public void Release(int voice)
    {
        Live.Remove(voice);
        Calls.Add($"release {voice}");
    }

    public void Update()
    {
    }

    public void Shutdown() => Calls.Add("shutdown");
}

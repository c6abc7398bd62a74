using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> once per frame in LateFrame (after LateUpdate, so cameras and the
/// listener on them have their final pose): volume, pan and Doppler from the listener, then hands the voices to the
/// backend. A window run uses <see cref="RaylibAudioBackend"/>, which opens the device on the first sound and turns
/// silent (saying so once) when there is none; headless runs and tests use <see cref="SilentAudioBackend"/>.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private AudioListener? _listener;
    private Vector3 _listenerLast;

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>After game code and cameras, before drawing.</summary>
    public int Order => 800;

    public IAudioBackend Backend { get; }

    /// <summary>The system a host uses: the device for a window run, silence headless.</summary>
    public static AudioSystem Create(bool window) => new(window ? new RaylibAudioBackend() : new SilentAudioBackend());

    /// <summary>The listener of the scene just left must not keep that scene alive until the next frame.</summary>
    public void SceneUnloaded() => _listener = null;

    public void LateFrame()
    {
        float dt = Time.FrameDeltaTime;
        AudioListener? current = AudioListener.Current;
        var pose = default(ListenerPose);
        if (current != null)
        {
            Vector3 position = current.Transform.Position;
            Vector3 velocity = ReferenceEquals(current, _listener) && dt > 0f ? (position - _listenerLast) / dt : Vector3.Zero;
            pose = new ListenerPose(true, position, current.Transform.Rotation, velocity);
            _listenerLast = position;
        }

        _listener = current;
        List<AudioSource> sources = AudioSource.Active;
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].Mix(Backend, pose, dt);
        }

        Backend.Update();
    }

    public void Shutdown() => Backend.Shutdown();

    /// <summary>Where the listener is this frame (world space; velocity in units per second).</summary>
    internal readonly record struct ListenerPose(bool Present, Vector3 Position, Quaternion Rotation, Vector3 Velocity);
}

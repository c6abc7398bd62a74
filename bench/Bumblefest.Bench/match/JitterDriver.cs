using Bumblefest.Engine.Core;
using Bumblefest.Engine.Replay;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Runs the window's frames with uneven lengths (between 1/144 s and 1/24 s, from a seeded stream) until the
/// recorder's first take ends (the next scene load: the menu, or the match again after the ad break) or a frame limit, then asks the window loop to end. Keeps the digest after every frame.
/// </summary>
internal sealed class JitterDriver : IFrameDriver
{
    private readonly System.Random _lengths;
    private readonly ReplayRecorder _recorder;
    private bool _taken;
    private readonly Func<ulong> _digest;
    private readonly int _maxFrames;

    public JitterDriver(int seed, ReplayRecorder recorder, Func<ulong> digest, int maxFrames)
    {
        _lengths = new System.Random(seed);
        _recorder = recorder;
        _recorder.TakeFinished += _ => _taken = true;
        _digest = digest;
        _maxFrames = maxFrames;
    }

    /// <summary>The digest after each frame of the take but its last (which loaded the next scene).</summary>
    public List<ulong> Digests { get; } = new();

    public int Frames { get; private set; }

    public void Tick(EngineRuntime runtime, float realDeltaTime)
    {
        float dt = (float)((1.0 / 144) + (_lengths.NextDouble() * ((1.0 / 24) - (1.0 / 144))));
        runtime.Frame(dt);
        Frames++;
        if (_taken || Frames >= _maxFrames)
        {
            _recorder.Finish();
            Application.Quit();
            return;
        }

        Digests.Add(_digest());
    }
}

using System.Numerics;
using Bumblefest.Engine.Core;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.Replay;

/// <summary>
/// A body whose path depends on everything a replay must bring back: input of every kind, the shared
/// generator, the clock's totals and the fixed steps a frame time yields.
/// </summary>
public sealed class ReplayMover : Behaviour
{
    public static ReplayMover? Live;

    protected override void Awake()
    {
        Live = this;
        Transform.Position = new Vector3(Random.Range(-1f, 1f), 0f, 0f);
    }

    protected override void FixedUpdate()
    {
        Transform.Position += new Vector3(0f, 0f, Time.FixedDeltaTime * Random.Value);
    }

    protected override void Update()
    {
        float push = InputApi.GetAxis("H") + InputApi.GetAxis("Boost") + (InputApi.GetKeyDown(Engine.Input.KeyCode.Space) ? 1f : 0f) +
                     (InputApi.GetButton("Fire") ? 0.5f : 0f) + (InputApi.MouseDelta.X * 0.01f) + InputApi.MouseWheel;
        Vector3 p = Transform.Position;
        p.X += (push + Random.Range(-0.1f, 0.1f)) * Time.DeltaTime;
        p.Y = MathF.Sin(Time.GameTime);
        Transform.Position = p;
    }

    /// <summary>FNV-1a over the position's bits; 0 when no mover lives.</summary>
    public static ulong Digest()
    {
        if (!Live.Exists())
        {
            return 0;
        }

        Vector3 p = Live!.Transform.Position;
        ulong h = 14695981039346656037UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(p.X)) * 1099511628211UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(p.Y)) * 1099511628211UL;
        return (h ^ BitConverter.SingleToUInt32Bits(p.Z)) * 1099511628211UL;
    }
}

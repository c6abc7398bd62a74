using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bumblefest.Engine.Core;

namespace Bumblefest.Bench.Core;

/// <summary>Micro benchmarks of the core: a world-pose read down a hierarchy, and a frame of 1000 behaviours.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private EngineRuntime _runtime = null!;
    private Transform _leaf = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Debug.ConsoleOutput = false;
        _runtime = new EngineRuntime();
        Transform parent = new GameObject("root").Transform;
        for (int i = 0; i < 5; i++)
        {
            var child = new GameObject("level " + i);
            child.Transform.SetParent(parent);
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            parent = child.Transform;
        }

        _leaf = parent;
        for (int i = 0; i < 1000; i++)
        {
            new GameObject("spinner " + i).AddComponent<Spinner>();
        }

        for (int i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Dispose();

    /// <summary>Moves the root, then reads the leaf's world position five levels down (recomputed each time).</summary>
    [Benchmark]
    public Vector3 WorldPositionAfterParentMove()
    {
        _leaf.Root.Position += new Vector3(0.001f, 0, 0);
        return _leaf.Position;
    }

    /// <summary>One headless frame with 1000 per-frame behaviours.</summary>
    [Benchmark]
    public void FrameOf1000Behaviours() => _runtime.Frame(1f / 60f);
}

using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>The frame profile charges allocations to the hook and type that made them, and nothing to quiet ones.</summary>
public sealed class FrameProfileTests
{
    public sealed class Allocating : Behaviour
    {
        public List<int[]> Kept { get; } = new();

        protected override void Update() => Kept.Add(new int[64]);
    }

    public sealed class Quiet : Behaviour
    {
        public int Count { get; private set; }

        protected override void Update() => Count++;

        protected override void FixedUpdate() => Count++;
    }

    [Fact]
    public void Allocations_are_charged_to_the_allocating_hook_only()
    {
        using var runtime = new EngineRuntime();
        new GameObject("a").AddComponent<Allocating>();
        var quiet = new GameObject("q").AddComponent<Quiet>();
        runtime.Frame(1f / 60f);
        var profile = new FrameProfile();
        runtime.Profile = profile;
        for (int i = 0; i < 10; i++)
        {
            runtime.Frame(1f / 60f);
        }

        runtime.CollectProfile();
        Assert.True(quiet.Count >= 20);
        long bytes = Assert.Single(profile.HookAllocations).Value;
        Assert.Equal((typeof(Allocating), "Update"), Assert.Single(profile.HookAllocations).Key);
        Assert.InRange(bytes, 10 * 64 * sizeof(int), 10 * ((64 * sizeof(int)) + 200));
        Assert.Equal(10, profile.Frames);
    }
}

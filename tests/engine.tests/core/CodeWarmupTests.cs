using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>The host's warm-up compiles the engine's and the physics library's code without an exception escaping.</summary>
public sealed class CodeWarmupTests
{
    [Fact]
    public void Every_method_it_reaches_is_prepared_or_left_to_first_use_without_throwing()
    {
        var assemblies = new[] { typeof(EngineRuntime).Assembly, PhysicsWorld.LibraryAssembly };
        int compiled = CodeWarmup.Compile(assemblies);

        // Most of the engine and the library is plain, non-generic code that can be prepared ahead.
        Assert.True(compiled > 2000, $"only {compiled} methods prepared");

        Thread background = CodeWarmup.Start(assemblies);
        Assert.True(background.Join(TimeSpan.FromMinutes(2)), "the warm-up thread did not finish");
    }
}

using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Replay;

/// <summary>The scene before the recorded one: it draws from the generator every frame, so where a take starts matters.</summary>
public sealed class ReplayChurner : Behaviour
{
    protected override void Update() => _ = Random.Value;
}

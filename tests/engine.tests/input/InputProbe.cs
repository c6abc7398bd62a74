using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Input;

/// <summary>Runs a check in FixedUpdate and Update, so tests see input the way game code does.</summary>
internal sealed class InputProbe : Behaviour
{
    public Action? OnFixedUpdate { get; set; }

    public Action? OnUpdate { get; set; }

    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();

    protected override void Update() => OnUpdate?.Invoke();
}

using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Demos;

/// <summary>Demo scene: once per <see cref="period"/> seconds logs the game time and what the spawner made.</summary>
public sealed class Counter : Behaviour
{
    public Spawner? spawner;
    public float period = 1f;

    private float _timer;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < period)
        {
            return;
        }

        _timer -= period;
        if (spawner.Exists())
        {
            Debug.Log($"Demo: {Time.GameTime:0} s, {spawner!.Spawned} spawned, {spawner.Alive} alive");
        }
        else
        {
            Debug.Log($"Demo: {Time.GameTime:0} s");
        }
    }
}

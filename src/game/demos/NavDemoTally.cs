using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Demos;

/// <summary>Navigation demo: counts the wanderers' arrivals and re-routes and logs a summary every <see cref="period"/> seconds.</summary>
public sealed class NavDemoTally : Behaviour
{
    public float period = 10f;

    private float _timer;

    /// <summary>Destinations reached so far, by every wanderer.</summary>
    public int Arrivals { get; private set; }

    /// <summary>Destinations given up on (no progress for a while) so far.</summary>
    public int Rerouted { get; private set; }

    public void Arrived() => Arrivals++;

    public void GaveUp() => Rerouted++;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < period)
        {
            return;
        }

        _timer -= period;
        Debug.Log($"NavDemo: {Time.GameTime:0} s, {Arrivals} arrivals, {Rerouted} re-routed");
    }
}

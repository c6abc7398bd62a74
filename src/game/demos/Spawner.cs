using System.Collections;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Demos;

/// <summary>
/// Demo scene: every <see cref="interval"/> seconds copies <see cref="template"/> at the next of its
/// <see cref="points"/> (in turn), and destroys each copy <see cref="lifetime"/> seconds later.
/// </summary>
public sealed class Spawner : Behaviour
{
    public GameObject? template;
    public List<Transform> points = new();
    public float interval = 0.5f;
    public float lifetime = 2f;

    private readonly List<GameObject> _alive = new();
    private WaitForSeconds? _wait;
    private int _next;

    /// <summary>Copies made so far.</summary>
    public int Spawned { get; private set; }

    /// <summary>Copies not destroyed yet.</summary>
    public int Alive
    {
        get
        {
            _alive.RemoveAll(static o => o.IsDestroyed);
            return _alive.Count;
        }
    }

    protected override void Start()
    {
        _wait = new WaitForSeconds(interval);
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        while (template != null && points.Count > 0)
        {
            yield return _wait;
            Transform at = points[_next];
            _next = (_next + 1) % points.Count;
            GameObject copy = Instantiate(template, at.Position, at.Rotation);
            copy.SetActive(true);
            Destroy(copy, lifetime);
            _alive.Add(copy);
            Spawned++;
        }
    }
}

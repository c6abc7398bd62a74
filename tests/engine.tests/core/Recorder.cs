/*
 * Appends one labelled line per lifecycle hook to a single static list, so the order of hooks
 * across several objects can be compared as one sequence. The list is shared by all instances and
 * nothing here empties it, so entries from an earlier test stay until a caller clears them.
 */
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>Logs every hook it gets as "label:Hook" into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public string label = "r";

    public Action<Recorder>? onUpdate;

    public Action<Recorder>? onStart;

    public Action<Recorder>? onAwake;

    protected override void Awake()
    {
        // Logged before the callback runs, so whatever the callback triggers lands after this
        // entry.
        Journal.Add(label + ":Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add(label + ":OnEnable");

    protected override void Start()
    {
        Journal.Add(label + ":Start");
        onStart?.Invoke(this);
    }

    protected override void Update()
    {
        Journal.Add(label + ":Update");
        onUpdate?.Invoke(this);
    }

    protected override void FixedUpdate() => Journal.Add(label + ":FixedUpdate");

    protected override void LateUpdate() => Journal.Add(label + ":LateUpdate");

    protected override void OnDisable() => Journal.Add(label + ":OnDisable");

    protected override void OnDestroy() => Journal.Add(label + ":OnDestroy");
}

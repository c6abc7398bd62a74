using System.Collections;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. The runtime calls a hook only where a class
/// overrides it. Order: <see cref="Awake"/> once when the object is first active; <see cref="OnEnable"/>
/// each time it becomes enabled and active; <see cref="Start"/> once before its first frame while active and
/// enabled (a behaviour that starts disabled starts when first enabled); then per fixed step
/// <see cref="FixedUpdate"/>, per frame <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when disabled or deactivated; <see cref="OnDestroy"/> once at the end.
/// An exception in a hook is logged with object, component and hook, and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour runs; set by content or at run time.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (State is ComponentState.Awake or ComponentState.Started && GameObject.ActiveInHierarchy && GameObject.IsLive)
            {
                if (value)
                {
                    Runtime.EnableBehaviour(this);
                }
                else
                {
                    Runtime.DisableBehaviour(this);
                }
            }
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && State != ComponentState.Destroyed && GameObject.ActiveInHierarchy;

    internal HookMask Hooks { get; set; }

    /// <summary>Whether the enable hook has run without a matching disable.</summary>
    internal bool EnabledDelivered { get; set; }

    internal bool StartQueued { get; set; }

    internal EngineRuntime Runtime => GameObject.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a running scene.");

    /// <summary>Starts a timed sequence on this behaviour; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Calls <paramref name="then"/> with this behaviour after <paramref name="seconds"/> of game time, as a sequence
    /// that waits that long and then runs it would (stopped with its object), without allocating; false if this
    /// behaviour's object is inactive, where a sequence would not start either. Pass a cached delegate.
    /// </summary>
    public bool StartTimer(float seconds, Action<Behaviour> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        return Runtime.Coroutines.StartTimer(this, seconds, then);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null)
        {
            coroutine.Stop();
        }
    }

    public void StopAllCoroutines() => GameObject.Runtime?.Coroutines.StopAll(this);

    internal void CallHook(HookMask hook, Collision? collision, Collider? other)
    {
        switch (hook)
        {
            case HookMask.Awake: Awake(); break;
            case HookMask.OnEnable: OnEnable(); break;
            case HookMask.Start: Start(); break;
            case HookMask.Update: Update(); break;
            case HookMask.FixedUpdate: FixedUpdate(); break;
            case HookMask.LateUpdate: LateUpdate(); break;
            case HookMask.OnCollisionEnter: OnCollisionEnter(collision!); break;
            case HookMask.OnTriggerEnter: OnTriggerEnter(other!); break;
            case HookMask.OnDisable: OnDisable(); break;
            case HookMask.OnDestroy: OnDestroy(); break;
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called after the physics step in which a contact with another collider began; once started, also while disabled (the object must be active).</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>
    /// Called after the first physics step in which another collider overlaps a trigger of this object or this object's collider overlaps a trigger;
    /// once started, also while disabled (the object must be active).
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}

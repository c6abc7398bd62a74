namespace Bumblefest.Engine.Core;

/// <summary>
/// Owns the live objects, the lifecycle, the phases of a frame, timed sequences, deferred destroys,
/// scene loads and the subsystems. One runtime is current per process (<see cref="Current"/>).
/// A frame, in order: systems' BeginFrame (input); the clock; fixed steps (FixedUpdate hooks, then the
/// systems' FixedStep: physics and its events); due Starts; Update; sequences; LateUpdate; LateFrame;
/// Draw (windowed only); deferred destroys; a requested scene load; EndFrame.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private readonly List<GameObject> _objects = new(256);
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<Behaviour> _updates = new(256);
    private readonly List<Behaviour> _fixedUpdates = new(128);
    private readonly List<Behaviour> _lateUpdates = new(64);
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<(GameObject Obj, double At)> _delayedDestroys = new(16);
    private readonly List<IEngineSystem> _systems = new();
    private readonly Stack<List<GameObject>> _spareLists = new();
    private bool _listsDirty;
    private bool _objectsDirty;
    private string? _pendingScene;

    public EngineRuntime(ISceneSource? sceneSource = null)
    {
        SceneSource = sceneSource;
        Coroutines = new CoroutineScheduler();
        Time.Reset();
        Current = this;
    }

    /// <summary>The runtime of this process, set by the newest constructor.</summary>
    public static EngineRuntime? Current { get; private set; }

    /// <summary>Where scenes come from; null when scenes are only built in code.</summary>
    public ISceneSource? SceneSource { get; set; }

    /// <summary>The scene that was loaded last.</summary>
    public Scene ActiveScene { get; private set; } = new("Untitled", -1);

    /// <summary>False for the headless host and tests: Draw is skipped.</summary>
    public bool Drawing { get; set; }

    /// <summary>Raised when a scene requested during play failed to build; the old scene stays.</summary>
    public event Action<string, SceneLoadException>? SceneLoadFailed;

    /// <summary>Raised after a scene was adopted (its objects are awake).</summary>
    public event Action<Scene>? SceneLoaded;

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>Destroyed copies of reusable templates, waiting to be handed out again.</summary>
    internal CopyPool Copies { get; } = new();

    /// <summary>Live objects, top-level and nested, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Adds a subsystem; it takes part from the next frame.</summary>
    public T AddSystem<T>(T system)
        where T : IEngineSystem
    {
        int i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > system.Order)
        {
            i--;
        }

        _systems.Insert(i, system);
        return system;
    }

    /// <summary>The first system of type T, or null.</summary>
    public T? GetSystem<T>()
        where T : class
    {
        foreach (IEngineSystem s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>When set, each frame adds its phase and system costs here (benchmarks, the debug overlay).</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// When set, <see cref="Tick"/> hands each of the host's frames to it instead of running one frame (a replay
    /// playing back runs its recorded frames, none while paused). Set or cleared between frames.
    /// </summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>One frame of the host's loop, of the given real length in seconds: the driver's, or <see cref="Frame"/>.</summary>
    public void Tick(float realDeltaTime)
    {
        if (Driver is { } driver)
        {
            driver.Tick(this, realDeltaTime);
        }
        else
        {
            Frame(realDeltaTime);
        }
    }

    /// <summary>Draws the scene as it stands without running a frame (a paused replay); nothing when not drawing.</summary>
    public void Redraw()
    {
        Current = this;
        if (Drawing)
        {
            RunSystems(SystemPhase.Draw, null);
        }
    }

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void Frame(float realDeltaTime)
    {
        Current = this;
        FrameProfile? profile = Profile;
        if (profile != null && profile.SystemTicks.Length < _systems.Count)
        {
            profile.SystemTicks = new long[_systems.Count * 2];
            profile.SystemBytes = new long[_systems.Count * 2];
        }

        RunSystems(SystemPhase.BeginFrame, profile);
        Time.AdvanceFrame(realDeltaTime);
        FlushStarts();
        while (Time.FixedStepDue)
        {
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                long h0 = Stamp(profile);
                RunPhase(_fixedUpdates, HookMask.FixedUpdate);
                profile?.FixedHooks += Stamp(profile) - h0;
                RunSystems(SystemPhase.FixedStep, profile);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        long u0 = Stamp(profile);
        FlushStarts();
        RunPhase(_updates, HookMask.Update);
        Coroutines.Resume(Time.FrameTimeExact);
        RunPhase(_lateUpdates, HookMask.LateUpdate);
        profile?.FrameHooks += Stamp(profile) - u0;
        RunSystems(SystemPhase.LateFrame, profile);
        if (Drawing)
        {
            RunSystems(SystemPhase.Draw, profile);
        }

        long e0 = Stamp(profile);
        ProcessDestroys();
        LoadRequestedScene();
        Compact();
        KeepDestroyedCopies();
        profile?.EndOfFrame += Stamp(profile) - e0;
        RunSystems(SystemPhase.EndFrame, profile);
        profile?.Frames += 1;
    }

    /// <summary>Copies the per-system ticks of <see cref="Profile"/> into its table by type name.</summary>
    public void CollectProfile()
    {
        if (Profile == null)
        {
            return;
        }

        Profile.Systems.Clear();
        Profile.SystemAllocations.Clear();
        for (int i = 0; i < _systems.Count && i < Profile.SystemTicks.Length; i++)
        {
            string name = _systems[i].GetType().Name;
            Profile.Systems[name] = Profile.Systems.GetValueOrDefault(name) + Profile.SystemTicks[i];
            if (Profile.SystemBytes[i] > 0)
            {
                Profile.SystemAllocations[name] = Profile.SystemAllocations.GetValueOrDefault(name) + Profile.SystemBytes[i];
            }
        }
    }

    /// <summary>A scene asked for during the frame replaces the current one; a failed build is logged and the old scene stays.</summary>
    private void LoadRequestedScene()
    {
        if (_pendingScene == null)
        {
            return;
        }

        string name = _pendingScene;
        _pendingScene = null;
        try
        {
            LoadSceneNow(name);
        }
        catch (SceneLoadException e)
        {
            Debug.LogError(e.Message);
            SceneLoadFailed?.Invoke(name, e);
        }
    }

    /// <summary>
    /// Calls one phase of every system in order, charging each call's time and allocations to the system when a
    /// profile is set. The count is read every turn: a system added by another one joins in this pass.
    /// </summary>
    private void RunSystems(SystemPhase phase, FrameProfile? profile)
    {
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < _systems.Count; i++)
        {
            long t0 = Stamp(profile);
            long b0 = Bytes(profile);
            IEngineSystem system = _systems[i];
            switch (phase)
            {
                case SystemPhase.BeginFrame:
                    system.BeginFrame();
                    break;
                case SystemPhase.FixedStep:
                    system.FixedStep(dt);
                    break;
                case SystemPhase.LateFrame:
                    system.LateFrame();
                    break;
                case SystemPhase.Draw:
                    system.Draw();
                    break;
                default:
                    system.EndFrame();
                    break;
            }

            Charge(profile, i, t0, b0);
        }
    }

    private static long Stamp(FrameProfile? profile) => profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

    private static long Bytes(FrameProfile? profile) => profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    private static void Charge(FrameProfile? profile, int system, long start, long startBytes)
    {
        if (profile != null && system < profile.SystemTicks.Length)
        {
            profile.SystemTicks[system] += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            profile.SystemBytes[system] += GC.GetAllocatedBytesForCurrentThread() - startBytes;
        }
    }

    /// <summary>Asks for a scene to replace the current one between frames (at the end of this frame).</summary>
    public void RequestScene(string name) => _pendingScene = name;

    /// <summary>
    /// Builds a scene and swaps it in now: the new scene is built detached first, so a scene that fails to
    /// build (<see cref="SceneLoadException"/>) leaves the current one untouched.
    /// </summary>
    public void LoadSceneNow(string name)
    {
        ISceneSource source = SceneSource ?? throw new SceneLoadException($"Scene '{name}': no scene source is set.");
        IReadOnlyList<GameObject> roots = source.Build(name);
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            GameObject obj = _objects[i];
            if (!obj.IsDestroyed && obj.Transform.Parent == null && !obj.KeepOnLoad)
            {
                DestroyNow(obj);
            }
        }

        _destroyQueue.Clear();
        _delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
        Compact();
        Copies.Clear();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneUnloaded();
        }

        int index = -1;
        IReadOnlyList<string> build = source.BuildList;
        for (int i = 0; i < build.Count; i++)
        {
            if (build[i] == name)
            {
                index = i;
                break;
            }
        }

        ActiveScene = new Scene(name, index);
        foreach (GameObject root in roots)
        {
            Adopt(root);
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneLoaded();
        }

        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Names a scene built in code (tests); objects made from now on belong to it.</summary>
    public void SetActiveScene(string name, int buildIndex = -1) => ActiveScene = new Scene(name, buildIndex);

    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Destroys every live object and shuts the systems down.</summary>
    public void Dispose()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            GameObject obj = _objects[i];
            if (!obj.IsDestroyed && obj.Transform.Parent == null)
            {
                DestroyNow(obj);
            }
        }

        Compact();
        Copies.Clear();
        Coroutines.Clear();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Shutdown();
        }

        _systems.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }
}

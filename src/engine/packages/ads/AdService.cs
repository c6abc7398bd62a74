using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Packages.Ads;

/// <summary>
/// The video-ad service client. It serves the game's own house advertisement: after initialisation its ad
/// "loads" for <see cref="LoadSeconds"/>, then it is ready; a showing is a full-screen break of
/// <see cref="BreakSeconds"/> that the player may skip after <see cref="SkippableAfterSeconds"/>. Time is
/// the engine's unscaled time (a paused game still finishes its break; headless it is the fixed frame time).
/// Game time stands still while a break shows, as behind a real ad: the match that asked for it cannot go on
/// (a contestant falling off behind the ad would turn the result and load another scene under it).
/// The service lives for the process; it is driven by <see cref="AdServiceSystem"/> in the current runtime.
/// </summary>
public static class AdService
{
    public const float LoadSeconds = 1f;
    public const float BreakSeconds = 5f;
    public const float SkippableAfterSeconds = 2f;

    private static readonly List<IAdServiceListener> _listeners = new();
    private static double _stateSince;
    private static ShowOptions? _showing;
    private static float _scaleBeforeBreak = 1f;

    /// <summary>The identifier given at initialisation, or null.</summary>
    public static string? GameId { get; private set; }

    public static AdBreakState State { get; private set; }

    /// <summary>The placement being shown, or null.</summary>
    public static string? ShowingPlacement { get; private set; }

    /// <summary>Seconds since the current break began (0 when none is showing).</summary>
    public static float BreakElapsed => State == AdBreakState.Showing ? (float)(Time.UnscaledTimeExact - _stateSince) : 0f;

    /// <summary>Whether the player may skip the break now.</summary>
    public static bool CanSkip => State == AdBreakState.Showing && BreakElapsed >= SkippableAfterSeconds;

    /// <summary>Starts the service; its ad is ready about a second later. A second call with the same id does nothing.</summary>
    public static void Initialize(string gameId, bool testMode = false)
    {
        _ = testMode;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Debug.LogWarning("Ad service: no game identifier given; ads stay unavailable.");
            return;
        }

        if (GameId == gameId && State != AdBreakState.Uninitialized)
        {
            return;
        }

        GameId = gameId;
        Enter(AdBreakState.Loading);
        EnsureDriver();
    }

    /// <summary>Whether an ad is loaded and nothing is showing.</summary>
    public static bool IsReady() => State == AdBreakState.Ready;

    /// <summary>Shows a placement; a service that is not ready reports failed through the callback at once.</summary>
    public static void Show(string placementId, ShowOptions? options = null)
    {
        if (State != AdBreakState.Ready)
        {
            Notify(l => l.OnAdError($"Placement '{placementId}' is not ready."));
            options?.ResultCallback?.Invoke(ShowResult.Failed);
            return;
        }

        _showing = options ?? new ShowOptions();
        ShowingPlacement = placementId;
        _scaleBeforeBreak = Time.TimeScale;
        Time.TimeScale = 0f;
        Enter(AdBreakState.Showing);
        EnsureDriver();
        Notify(l => l.OnAdStarted(placementId));
    }

    /// <summary>The player asks to skip; honoured once the break is skippable. Returns whether it ended.</summary>
    public static bool Skip()
    {
        if (!CanSkip)
        {
            return false;
        }

        End(ShowResult.Skipped);
        return true;
    }

    public static void AddListener(IAdServiceListener listener) => _listeners.Add(listener);

    public static void RemoveListener(IAdServiceListener listener) => _listeners.Remove(listener);

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        if (State == AdBreakState.Showing)
        {
            Time.TimeScale = _scaleBeforeBreak;
        }

        GameId = null;
        _showing = null;
        ShowingPlacement = null;
        _listeners.Clear();
        State = AdBreakState.Uninitialized;
    }

    /// <summary>Advances loading and the break; called once per frame by the driver.</summary>
    internal static void Tick()
    {
        double elapsed = Time.UnscaledTimeExact - _stateSince;
        if (State == AdBreakState.Loading && elapsed >= LoadSeconds)
        {
            Enter(AdBreakState.Ready);
            Notify(static l => l.OnAdReady("video"));
        }
        else if (State == AdBreakState.Showing)
        {
            if (elapsed >= BreakSeconds)
            {
                End(ShowResult.Finished);
            }
            else if (Input.Input.GetKeyDown(KeyCode.Escape) || Input.Input.GetKeyDown(KeyCode.Return))
            {
                Skip();
            }
        }
    }

    private static void End(ShowResult result)
    {
        ShowOptions? options = _showing;
        string placement = ShowingPlacement ?? string.Empty;
        _showing = null;
        ShowingPlacement = null;
        Time.TimeScale = _scaleBeforeBreak;

        // The next house ad loads straight away.
        Enter(AdBreakState.Loading);
        Notify(l => l.OnAdFinished(placement, result));
        options?.ResultCallback?.Invoke(result);
    }

    private static void Enter(AdBreakState state)
    {
        State = state;
        _stateSince = Time.UnscaledTimeExact;
    }

    private static void Notify(Action<IAdServiceListener> call)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            call(_listeners[i]);
        }
    }

    private static void EnsureDriver()
    {
        EngineRuntime? rt = EngineRuntime.Current;
        if (rt != null && rt.GetSystem<AdServiceSystem>() == null)
        {
            rt.AddSystem(new AdServiceSystem());
        }
    }
}

using System.Collections;

namespace Bumblefest.Engine.Core;

/// <summary>Holds the running sequences of a runtime and resumes them once per frame, after Update.</summary>
internal sealed class CoroutineScheduler
{
    /// <summary>
    /// Timers and sequences running at once, and free timers, made room for ahead: in a crowded tag match every
    /// steal starts a stun timer, and without these the first crowded moments grow the lists and make timers.
    /// </summary>
    private const int RunningRoom = 64;

    /// <summary>One stun for each contestant of a full 32-bot field: a 32-bot tag match has run 19 at once.</summary>
    private const int SpareTimers = 33;

    private readonly List<Coroutine> _running = new(RunningRoom);
    private readonly Stack<Coroutine> _freeTimers = new(RunningRoom);

    public CoroutineScheduler()
    {
        for (int i = 0; i < SpareTimers; i++)
        {
            _freeTimers.Push(Coroutine.SpareTimer());
        }
    }

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: '{owner.Name}' is inactive.");
            c.Stop();
            return c;
        }

        // The first step runs at once, as the caller expects (a stun is in force before the call returns).
        if (c.Step(Time.GameTimeExact))
        {
            _running.Add(c);
        }

        return c;
    }

    /// <summary>
    /// Calls <paramref name="then"/> with the owner once <paramref name="seconds"/> of game time have passed, on the
    /// terms of a sequence that waits that long (resumed after Update, stopped with its object); false, with the
    /// same warning, where a sequence would not start. Timers are reused, so a frequent one allocates nothing.
    /// </summary>
    public bool StartTimer(Behaviour owner, float seconds, Action<Behaviour> then)
    {
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: '{owner.Name}' is inactive.");
            return false;
        }

        Coroutine? reused = _freeTimers.Count > 0 ? _freeTimers.Pop() : null;
        _running.Add(Coroutine.Timer(reused, owner, Time.GameTimeExact, seconds, then));
        return true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Coroutine c in _running)
        {
            if (c.Owner == owner)
            {
                c.Stop();
            }
        }
    }

    public void StopAllOn(GameObject obj)
    {
        foreach (Coroutine c in _running)
        {
            if (c.Owner.GameObject == obj)
            {
                c.Stop();
            }
        }
    }

    /// <summary>Resumes every sequence whose wait is over; sequences started during this pass wait a frame.</summary>
    public void Resume(double now)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = _running[i];
            if (c.IsDone || c.Owner.IsDestroyed)
            {
                c.Stop();
                continue;
            }

            if (c.LastFrame == Time.FrameCount)
            {
                continue;
            }

            if (c.WaitingFor != null)
            {
                if (!c.WaitingFor.IsDone)
                {
                    continue;
                }

                c.WaitingFor = null;
            }
            else if (now < c.ResumeAt)
            {
                continue;
            }

            c.Step(now);
        }

        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Coroutine c = _running[i];
            if (!c.IsDone)
            {
                _running[kept++] = c;
            }
            else if (c.IsTimer)
            {
                c.Release();
                _freeTimers.Push(c);
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    public void Clear()
    {
        foreach (Coroutine c in _running)
        {
            c.Stop();
        }

        _running.Clear();
    }
}

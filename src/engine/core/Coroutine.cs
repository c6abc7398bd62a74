using System.Collections;

namespace Bumblefest.Engine.Core;

/// <summary>
/// A timed sequence started on a behaviour. It resumes after <c>Update</c> each frame; yield
/// <c>null</c> for the next frame, a <see cref="WaitForSeconds"/> for game time, another
/// <see cref="Coroutine"/> or <see cref="IEnumerator"/> to wait for it to finish.
/// It stops when its behaviour is destroyed or its object is deactivated.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    // A timer (see CoroutineScheduler.StartTimer): no routine, just a call once the wait is over.
    private Action<Behaviour>? _then;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    private Coroutine(Behaviour owner) => Owner = owner;

    /// <summary>A timer made ahead for a scheduler's free list, in the state a finished timer is left in there.</summary>
    internal static Coroutine SpareTimer() => new(null!);

    /// <summary>The behaviour it runs on.</summary>
    public Behaviour Owner { get; private set; }

    /// <summary>A timer never handed out: the scheduler reuses it once it is done.</summary>
    internal bool IsTimer => _then != null;

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Game time at which the current wait ends.</summary>
    internal double ResumeAt { get; set; }

    /// <summary>Frame of the last step; a sequence never steps twice in one frame.</summary>
    internal int LastFrame { get; private set; } = int.MinValue;

    /// <summary>Another sequence this one waits for.</summary>
    internal Coroutine? WaitingFor { get; set; }

    public void Stop() => IsDone = true;

    /// <summary>A timer: waits <paramref name="seconds"/> from <paramref name="now"/>, then calls <paramref name="then"/> once.</summary>
    internal static Coroutine Timer(Coroutine? reused, Behaviour owner, double now, float seconds, Action<Behaviour> then)
    {
        Coroutine c = reused ?? new Coroutine(owner);
        c.Owner = owner;
        c._then = then;
        c.IsDone = false;
        c.WaitingFor = null;
        c.LastFrame = Time.FrameCount;
        c.ResumeAt = now + seconds;
        return c;
    }

    /// <summary>
    /// A finished timer going back to the scheduler's free list lets go of its owner and its call: a free timer
    /// outlives the scene it ran in, and its owner would keep that whole scene alive until the timer is reused.
    /// </summary>
    internal void Release()
    {
        Owner = null!;
        _then = null;
    }

    /// <summary>Runs steps until the next wait; returns false when finished.</summary>
    internal bool Step(double now)
    {
        LastFrame = Time.FrameCount;
        if (_then != null)
        {
            // A timer's only step after its wait.
            if (!IsDone)
            {
                IsDone = true;
                try
                {
                    _then(Owner);
                }
                catch (Exception e)
                {
                    Debug.LogError($"Exception in a timer on '{Owner.Name}' ({Owner.GetType().Name}): {e}");
                }
            }

            return false;
        }

        while (!IsDone && _stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"Exception in a sequence on '{Owner.Name}' ({Owner.GetType().Name}): {e}");
                IsDone = true;
                return false;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    ResumeAt = now + w.Seconds;
                    return true;
                case Coroutine c:
                    WaitingFor = c;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }

        IsDone = true;
        return false;
    }
}

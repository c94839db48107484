/*
 * Runs two kinds of deferred work for components. Invoke puts a named method in a queue ordered by
 * due time, and RunDueCalls empties it up to the current time. StartRoutine runs an enumerator to
 * its first wait, and ResumeRoutines advances it whenever that wait is over. Cancelling and
 * stopping only set flags; the entries leave their collections later, in RunDueCalls and
 * ResumeRoutines. Exceptions from the called code are reported against the component and do not
 * end the pass.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace DigHaul.Platform;

/// <summary>Waits in scaled game time inside a routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits in unscaled time inside a routine (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    /// <summary>
    /// The innermost nested enumerator is on top; the ones below wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    /// <summary>
    /// Compared with unscaled time when Realtime is set, otherwise with game time; 0 means no timed
    /// wait.
    /// </summary>
    internal double WakeAt;
    internal bool Realtime;
    internal Func<bool>? Until;
    internal Routine? WaitingFor;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>
    /// Turns false when the body ends, throws or is stopped, and a routine waiting for this one
    /// goes on in all three cases.
    /// </summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Delayed calls by method name and routines, both in game time.</summary>
internal sealed class Scheduler(Engine engine)
{
    /// <summary>
    /// A failed lookup is stored as null, so a wrong name is searched for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private sealed class Pending
    {
        public Behaviour Target = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public bool Cancelled;
    }

    // Calls that ran are kept for the next: a blinker that schedules its next blink every half
    // second would otherwise leave one behind each time.
    private readonly Stack<Pending> spare = new();

    /// <summary>
    /// The queue alone does not keep equal priorities in order, so Seq breaks ties: of two calls
    /// due at 2.0 with numbers 5 and 6, 5 runs first.
    /// </summary>
    private readonly PriorityQueue<Pending, (double Due, long Seq)> queue = new();
    private readonly List<Routine> routines = new();
    private readonly List<Routine> snapshot = new();
    private long sequence;

    /// <summary>
    /// Cancelled calls count until their due time passes.
    /// </summary>
    public int PendingCount => queue.Count;

    public void Invoke(Behaviour target, string name, float seconds)
    {
        var method = Methods.GetOrAdd((target.GetType(), name), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            engine.Log.Error($"Delayed call \"{name}\" on {target.Name} ({target.GetType().Name}): there is no parameterless method of that name.");
            return;
        }
        // A negative delay counts as zero. At time 10, a delay of 0.5 gives 10.5 and a delay of -1
        // gives 10.
        var due = engine.Clock.Time + Math.Max(0f, seconds);
        var pending = spare.TryPop(out var reused) ? reused : new Pending();
        pending.Target = target;
        pending.Name = name;
        pending.Method = method;
        // A reused entry may still carry the flag from its last use.
        pending.Cancelled = false;
        queue.Enqueue(pending, (due, sequence++));
    }

    public void Cancel(Behaviour target, string? name)
    {
        // A null name matches every call of the target. Calls scheduled afterwards are new entries
        // and are not affected.
        foreach (var (p, _) in queue.UnorderedItems)
        {
            if (p.Target == target && (name is null || p.Name == name))
                p.Cancelled = true;
        }
    }

    /// <summary>
    /// A call that is running has already left the queue, so it does not count as pending within
    /// its own method.
    /// </summary>
    public bool IsPending(Behaviour target, string name)
    {
        foreach (var (p, _) in queue.UnorderedItems)
        {
            if (p.Target == target && p.Name == name && !p.Cancelled)
                return true;
        }
        return false;
    }

    /// <summary>Drops the delayed calls and routines of a destroyed component.</summary>
    public void Forget(Behaviour target)
    {
        Cancel(target, null);
        StopRoutines(target);
    }

    /// <summary>Runs every delayed call whose time has come, in due order (calls scheduled now for now run too).</summary>
    public void RunDueCalls()
    {
        var now = engine.Clock.Time;
        while (queue.TryPeek(out var p, out var key) && key.Due <= now)
        {
            queue.Dequeue();
            // The values are taken out before the entry goes to the spares, because the method may
            // call Invoke and have this same entry refilled.
            var (target, name, method, cancelled) = (p.Target, p.Name, p.Method, p.Cancelled);
            // Keeps a spare entry from holding a component in memory.
            p.Target = null!;
            spare.Push(p);
            if (cancelled || !target.IsAlive)
                continue;
            try
            {
                method.Invoke(target, null);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw; the inner exception is the real error.
                engine.ReportError(target, name, e.InnerException ?? e);
            }
            catch (Exception e)
            {
                engine.ReportError(target, name, e);
            }
        }
    }

    public Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The first step runs inside this call, so a body that never waits is finished on return
        // and is never listed.
        Advance(routine);
        if (routine.IsRunning)
            routines.Add(routine);
        return routine;
    }

    public void StopRoutines(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
                r.IsRunning = false;
        }
    }

    /// <summary>Stops the routines of components whose object is no longer active.</summary>
    public void StopRoutinesOf(GameObject deactivated)
    {
        foreach (var r in routines)
        {
            // Matches this object only; routines on its children are stopped by the hierarchy
            // check in ResumeRoutines.
            if (r.Owner.GameObject == deactivated)
                r.IsRunning = false;
        }
    }

    public void ResumeRoutines()
    {
        snapshot.Clear();
        // Resumed code may start routines and so change the list. Those wait for the next pass,
        // having already taken their first step.
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning)
                continue;
            // An inactive object ends its routines for good; activating it again does not resume
            // them.
            if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.IsRunning = false;
                continue;
            }
            // If the awaited routine finished earlier in this same pass, the waiting one goes on
            // now; otherwise it goes on in a later pass.
            if (r.WaitingFor is { IsRunning: true })
                continue;
            if (r.Until is not null && !Check(r))
                continue;
            var now = r.Realtime ? engine.Clock.UnscaledTime : engine.Clock.Time;
            // A wait of 2 seconds begun at 10 sets WakeAt to 12, so the first pass at 12 or later
            // resumes it.
            if (now < r.WakeAt)
                continue;
            Advance(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool Check(Routine r)
    {
        try
        {
            if (!r.Until!())
                return false;
        }
        catch (Exception e)
        {
            engine.ReportError(r.Owner, "routine condition", e);
            r.IsRunning = false;
            return false;
        }
        r.Until = null;
        return true;
    }

    private void Advance(Routine r)
    {
        // The old wait is cleared first, so a plain null yield leaves no condition and resumes on
        // the next pass.
        r.WaitingFor = null;
        r.Until = null;
        r.WakeAt = 0;
        r.Realtime = false;
        while (r.IsRunning)
        {
            if (r.Frames.Count == 0)
            {
                r.IsRunning = false;
                return;
            }
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportError(r.Owner, "routine", e);
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.Frames.Pop();
                // The outer enumerator continues at once, so the end of a nested one costs no
                // extra frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.WakeAt = engine.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.WakeAt = engine.Clock.UnscaledTime + w.Seconds;
                    r.Realtime = true;
                    return;
                case WaitUntil w:
                    r.Until = w.Condition;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    // The nested enumerator takes its first step in this same pass.
                    continue;
                // An unrecognised value waits like null, until the next pass.
                default:
                    return;
            }
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Private methods of base classes are found only by asking each level. The most derived
        // match wins, and methods of Behaviour itself cannot be called by name.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
                return m;
        }
        return null;
    }
}

/*
 * Drives coroutines as stacks of enumerators, advancing each until it yields something to wait on.
 * Start runs a routine's first stretch immediately; after that, ResumeFrame, ResumeFixedUpdate and
 * ResumeEndOfFrame pick up the ones whose recorded wait is over. Advance does the stepping,
 * Suspend turns a yielded value into wait state on the Routine, and Stop, Fail and a normal end
 * all go through Finish, which releases the routines waiting on the ended one. Ended routines keep
 * their list place until ResumeFrame compacts, so the index-based passes stay valid while steps
 * start or stop routines.
 */
using System.Collections;

namespace Engine;

/// <summary>Steps the routines of the world's behaviours at the frame's fixed points.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly EngineWorld _world;
    /// <summary>
    /// Ended routines still in the list: with 10 entries and 3 ended, Count gives 7. Finish raises
    /// it; Compact and StopEverything reset it along with the removal.
    /// </summary>
    private int _finishedCount;

    public RoutineRunner(EngineWorld world) => _world = world;

    public int Count => _routines.Count - _finishedCount;

    public Routine Start(Behaviour owner, IEnumerator body, string? name, Action<Exception>? onError)
    {
        var r = new Routine(owner, body, name, onError);
        _routines.Add(r);
        owner.RunningRoutines++;
        // Runs the body up to its first wait before returning, so the caller may receive a routine
        // that has already finished.
        Advance(r);
        return r;
    }

    /// <summary>Resumes routines waiting on frames, times, operations and conditions (after the updates).</summary>
    public void ResumeFrame()
    {
        int frame = _world.Time.FrameCount;
        double scaled = _world.Time.Elapsed;
        double real = _world.Time.Clock.Now;
        // Steps may append routines during the loop. Indexing up to a count taken beforehand
        // tolerates that and leaves the new ones for a later pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            // A routine that yielded in this frame is held back: one that yields null in frame 5
            // has YieldFrame 5 and resumes in frame 6. This also makes a zero-second wait last
            // until a later frame.
            if (r.IsFinished || r.YieldFrame >= frame)
                continue;
            // Waits on another routine fall to the default, as Finish releases those; end-of-frame
            // and fixed-update waits have their own passes.
            bool ready = r.Wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledSeconds => scaled >= r.WaitUntil,
                Routine.WaitKind.RealSeconds => real >= r.WaitUntil,
                Routine.WaitKind.Operation => ((AsyncOperation)r.WaitObject!).IsDone,
                Routine.WaitKind.Condition => !KeepWaiting(r),
                _ => false,
            };
            if (ready)
                Advance(r);
        }
        Compact();
    }

    public void ResumeEndOfFrame() => ResumeKind(Routine.WaitKind.EndOfFrame);

    public void ResumeFixedUpdate() => ResumeKind(Routine.WaitKind.FixedUpdate);

    private void ResumeKind(Routine.WaitKind kind)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsFinished && r.Wait == kind)
                Advance(r);
        }
    }

    private bool KeepWaiting(Routine r)
    {
        try
        {
            return ((IYieldCondition)r.WaitObject!).KeepWaiting;
        }
        catch (Exception e)
        {
            Fail(r, e);
            // The routine has just been ended by Fail, so answering true stops ResumeFrame from
            // advancing it.
            return true;
        }
    }

    public void Stop(Routine r)
    {
        if (r.IsFinished)
            return;
        r.WasStopped = true;
        // Waiters are only marked ready here, so stopping a routine runs none of their code inside
        // the caller's call.
        Finish(r, resumeWaitersNow: false);
    }

    public void StopByName(Behaviour owner, string name)
    {
        if (owner.RunningRoutines == 0)
            return;
        foreach (Routine r in _routines.ToArray())
            if (!r.IsFinished && r.Owner == owner && r.MethodName == name)
                Stop(r);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RunningRoutines == 0)
            return;
        var mine = new List<Routine>();
        foreach (Routine r in _routines)
            if (!r.IsFinished && r.Owner == owner)
                mine.Add(r);
        foreach (Routine r in mine)
            Stop(r);
    }

    public void StopEverything()
    {
        foreach (Routine r in _routines.ToArray())
            Stop(r);
        _routines.Clear();
        _finishedCount = 0;
    }

    /// <summary>Runs the routine to its next wait (nested enumerators are entered and left within the call).</summary>
    private void Advance(Routine r)
    {
        Behaviour owner = r.Owner;
        r.Wait = Routine.WaitKind.None;
        r.WaitObject = null;
        while (!r.IsFinished)
        {
            if (owner.IsDestroyed || !owner.InEnabledState)
            {
                // Owner went away between steps; a routine never outlives it.
                r.WasStopped = true;
                Finish(r, resumeWaitersNow: false);
                return;
            }
            IEnumerator top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            // Finish has emptied the stack by now, so going on would pop an empty stack or record
            // a wait on an ended routine.
            if (r.IsFinished)
                return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r, resumeWaitersNow: true);
                    return;
                }
                // The parent enumerator continues in the same call, so leaving a nested one costs
                // no frame.
                continue; // the body below resumes at once
            }
            if (Suspend(r, top.Current))
                return;
        }
    }

    /// <summary>Records what the routine waits on; false when it should go on at once.</summary>
    private bool Suspend(Routine r, object? yielded)
    {
        r.YieldFrame = _world.Time.FrameCount;
        switch (yielded)
        {
            case null:
                r.Wait = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                r.Wait = Routine.WaitKind.ScaledSeconds;
                // Yielding 0.5 seconds at Elapsed 2.0 stores 2.5; the first pass in a later frame
                // with Elapsed at or past 2.5 resumes it.
                r.WaitUntil = _world.Time.Elapsed + s.Seconds;
                return true;
            case WaitForSecondsRealtime rs:
                r.Wait = Routine.WaitKind.RealSeconds;
                r.WaitUntil = _world.Time.Clock.Now + rs.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.Wait = Routine.WaitKind.FixedUpdate;
                return true;
            case Routine other:
                if (other == r)
                {
                    Fail(r, new InvalidOperationException("A routine cannot wait on itself."));
                    // True here means only that Advance must leave; the routine has ended, not
                    // suspended.
                    return true;
                }
                // An ended routine has already released its waiters and would not wake a new one,
                // so the caller goes on at once.
                if (other.IsFinished)
                    return false;
                r.Wait = Routine.WaitKind.Routine;
                r.WaitObject = other;
                (other.Waiters ??= new List<Routine>()).Add(r);
                return true;
            case AsyncOperation op:
                // An operation that is already done still costs one frame, unlike an ended routine
                // or a condition that no longer holds.
                r.Wait = op.IsDone ? Routine.WaitKind.NextFrame : Routine.WaitKind.Operation;
                r.WaitObject = op;
                return true;
            // Tested before IEnumerator, so an object that is both is polled as a condition rather
            // than stepped as a nested body.
            case IYieldCondition c:
                bool keep;
                try
                {
                    keep = c.KeepWaiting;
                }
                catch (Exception e)
                {
                    Fail(r, e);
                    return true;
                }
                if (!keep)
                    return false;
                r.Wait = Routine.WaitKind.Condition;
                r.WaitObject = c;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            // Any unrecognised value, such as a number, waits one frame just like null.
            default:
                r.Wait = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        // Set before OnError runs, so the handler can read it from the routine; IsFinished is
        // still false at that point. An exception from the handler is logged and does not keep
        // Finish from running.
        r.Exception = e;
        Log.Exception(e);
        if (r.OnError is not null)
        {
            try
            {
                r.OnError(e);
            }
            catch (Exception inner)
            {
                Log.Exception(inner);
            }
        }
        Finish(r, resumeWaitersNow: false);
    }

    private void Finish(Routine r, bool resumeWaitersNow)
    {
        // Ending twice would lower the owner's running count and raise the finished count a second
        // time.
        if (r.IsFinished)
            return;
        r.IsFinished = true;
        r.Stack.Clear();
        r.Owner.RunningRoutines--;
        _finishedCount++;
        // A routine that ends while waiting leaves the other's waiter list, so it is not kept
        // there.
        if (r.WaitObject is Routine awaited)
            awaited.Waiters?.Remove(r);
        List<Routine>? waiters = r.Waiters;
        // Detached before the loop: a waiter stopped by another waiter's step then finds no list
        // to remove itself from, and the enumeration below stays intact.
        r.Waiters = null;
        if (waiters is null)
            return;
        foreach (Routine w in waiters)
        {
            // An earlier waiter's step may have stopped this one.
            if (w.IsFinished)
                continue;
            if (resumeWaitersNow)
            {
                // After a normal end the waiter continues within this same call, without losing a
                // frame.
                Advance(w);
            }
            else
            {
                // Resumed at the next frame-routine pass, even within this frame.
                w.Wait = Routine.WaitKind.NextFrame;
                w.WaitObject = null;
                // In frame 10 this stores 9, which passes the same-frame check in ResumeFrame.
                w.YieldFrame = _world.Time.FrameCount - 1;
            }
        }
    }

    private void Compact()
    {
        if (_finishedCount == 0)
            return;
        _routines.RemoveAll(r => r.IsFinished);
        _finishedCount = 0;
    }
}

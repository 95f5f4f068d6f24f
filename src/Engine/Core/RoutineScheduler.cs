// The queues of waiting routines, one per point of the frame at which routines resume.
using System.Collections;

namespace Engine;

/// <summary>
/// Resumes coroutines by filing each one under what it last yielded. Start links a routine to its
/// owner and calls Step, which advances the enumerator until Wait files it or it ends. A pass over
/// a queue calls Step again for entries that are due. A routine waiting for another one is in no
/// queue; the other's Finish resumes it. Normal end, exception and Stop all go through Finish, so
/// waiters resume in each case.
/// </summary>
internal static class RoutineScheduler
{
    /// <summary>
    /// Holds waits of several kinds, so each entry is tested with IsReady; the two queues below
    /// resume whatever they hold on their next pass.
    /// </summary>
    internal static readonly RoutineQueue AfterUpdate = new(true);
    internal static readonly RoutineQueue AfterFixedStep = new(false);
    internal static readonly RoutineQueue EndOfFrame = new(false);

    internal static Routine Start(Behaviour owner, IEnumerator enumerator)
    {
        var r = new Routine(owner, enumerator);
        // Link into the owner's list of running routines.
        r._nextOwned = owner._routines;
        if (owner._routines is not null) owner._routines._prevOwned = r;
        owner._routines = r;
        // The first part of the body runs before Start returns, so the routine handed back may
        // already be done. Linking comes first so that Finish can unlink it.
        Step(r);
        return r;
    }

    /// <summary>Runs the routine until it waits for something or ends.</summary>
    internal static void Step(Routine r)
    {
        var e = r._enumerator!;
        while (!r._done)
        {
            bool more;
            try { more = e.MoveNext(); }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                Finish(r);
                return;
            }
            if (r._done) return; // stopped from inside its own body
            if (!more)
            {
                Finish(r);
                return;
            }
            // When Wait returns false, the loop goes on in the same call, for example after a
            // yielded routine that had already finished.
            if (Wait(r, e.Current)) return;
        }
    }

    /// <summary>Files the routine under what it yielded; false when it can go on at once.</summary>
    static bool Wait(Routine r, object? yielded)
    {
        r._yieldFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                r._wait = WaitKind.NextFrame;
                AfterUpdate.Add(r);
                return true;
            case WaitForSeconds w:
                r._wait = WaitKind.ScaledTime;
                // A wait of 0.5 seconds yielded at game time 10 is due at 10.5.
                r._resumeAt = Time.GameTimeAsDouble + w.Seconds;
                AfterUpdate.Add(r);
                return true;
            case WaitForSecondsRealtime w:
                r._wait = WaitKind.RealTime;
                r._resumeAt = Time.RealtimeAsDouble + w.Seconds;
                AfterUpdate.Add(r);
                return true;
            case CustomYieldInstruction c:
                r._wait = WaitKind.Custom;
                r._waitObject = c;
                AfterUpdate.Add(r);
                return true;
            case AsyncOperation op:
                r._wait = WaitKind.Async;
                r._waitObject = op;
                AfterUpdate.Add(r);
                return true;
            case WaitForEndOfFrame:
                r._wait = WaitKind.EndOfFrame;
                EndOfFrame.Add(r);
                return true;
            case WaitForFixedUpdate:
                r._wait = WaitKind.FixedStep;
                AfterFixedStep.Add(r);
                return true;
            case Routine other:
                // Waiting for itself would never end, and a finished routine will not call Finish
                // again to resume a waiter.
                if (other._done || ReferenceEquals(other, r)) return false;
                WaitFor(r, other);
                return true;
            case IEnumerator nested:
                // The nested routine belongs to the same owner and runs at once; if it ends
                // without waiting, the parent goes on without losing a frame. Otherwise _child
                // lets Finish stop it together with the parent.
                var child = Start(r._owner, nested);
                if (child._done) return false;
                r._child = child;
                WaitFor(r, child);
                return true;
            default:
                r._wait = WaitKind.NextFrame;
                AfterUpdate.Add(r);
                return true;
        }
    }

    static void WaitFor(Routine r, Routine other)
    {
        r._wait = WaitKind.Routine;
        r._waitObject = other;
        // The first waiter has its own field, so a list is allocated only from the second one on.
        if (other._waiter is null) other._waiter = r;
        else (other._moreWaiters ??= new List<Routine>()).Add(r);
    }

    internal static bool IsReady(Routine r)
    {
        // A routine that yielded in frame 7 is ready in frame 8 at the earliest, so even a wait of
        // zero seconds takes one frame.
        if (Time.FrameCount <= r._yieldFrame) return false;
        return r._wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => Time.GameTimeAsDouble >= r._resumeAt - Time.Tolerance,
            WaitKind.RealTime => Time.RealtimeAsDouble >= r._resumeAt - Time.Tolerance,
            WaitKind.Custom => !((CustomYieldInstruction)r._waitObject!).KeepWaiting,
            WaitKind.Async => ((AsyncOperation)r._waitObject!).IsDone,
            _ => true,
        };
    }

    /// <summary>Ends a routine (finished, failed or stopped) and resumes those waiting for it.</summary>
    internal static void Finish(Routine r)
    {
        if (r._done) return;
        // Set before anything else so that nested calls return at once. A queue entry is not
        // removed here; the next pass drops it on seeing this flag.
        r._done = true;
        Unlink(r);
        var child = r._child;
        r._child = null;
        // The child has this routine as a waiter, but Resume ignores it because it is already
        // done.
        if (child is not null && !child._done) Finish(child);
        var waiter = r._waiter;
        var more = r._moreWaiters;
        // Cleared before resuming, since Resume runs routine code that may come back to this
        // object.
        r._waiter = null;
        r._moreWaiters = null;
        if (waiter is not null) Resume(waiter, r);
        if (more is not null)
            foreach (var w in more) Resume(w, r);
    }

    static void Resume(Routine waiter, Routine finished)
    {
        // A waiter may have been stopped in the meantime, or may now wait for something else;
        // stepping it then would resume it too early.
        if (waiter._done || !ReferenceEquals(waiter._waitObject, finished)) return;
        waiter._wait = WaitKind.None;
        waiter._waitObject = null;
        if (ReferenceEquals(waiter._child, finished)) waiter._child = null;
        Step(waiter);
    }

    internal static void Stop(Routine r) => Finish(r);

    static void Unlink(Routine r)
    {
        var owner = r._owner;
        // No previous entry means the routine is the head of the list; the reference check leaves
        // the owner's list alone if another routine is the head.
        if (r._prevOwned is not null) r._prevOwned._nextOwned = r._nextOwned;
        else if (ReferenceEquals(owner._routines, r)) owner._routines = r._nextOwned;
        if (r._nextOwned is not null) r._nextOwned._prevOwned = r._prevOwned;
        r._prevOwned = r._nextOwned = null;
    }

    /// <summary>
    /// Empties the queues only: routines are not marked done, and the owners' lists stay as they
    /// are.
    /// </summary>
    internal static void Reset()
    {
        AfterUpdate.Clear();
        AfterFixedStep.Clear();
        EndOfFrame.Clear();
    }
}

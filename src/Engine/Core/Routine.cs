// A running IEnumerator owned by a behaviour, and the scheduler that resumes routines in their
// frame phases: after Update (null, WaitForSeconds, WaitForSecondsRealtime, CustomYieldInstruction,
// AsyncOperation), after each fixed step (WaitForFixedUpdate) and at the end of the frame
// (WaitForEndOfFrame). A routine that waits for another routine (yielded IEnumerator or Routine)
// resumes right when that one finishes. Any other yielded value waits one frame, like null.
using System.Collections;

namespace Engine;

public sealed class Routine
{
    internal readonly Behaviour _owner;
    internal readonly IEnumerator? _enumerator;
    internal WaitKind _wait;
    internal int _yieldFrame;
    internal double _resumeAt;
    internal object? _waitObject;
    internal Routine? _child;                // nested routine started from a yielded IEnumerator
    internal Routine? _waiter;               // first routine waiting for this one
    internal List<Routine>? _moreWaiters;
    internal Routine? _prevOwned, _nextOwned; // the owner's list of running routines
    internal bool _done;

    internal Routine(Behaviour owner, IEnumerator? enumerator)
    {
        _owner = owner;
        _enumerator = enumerator;
    }

    internal static Routine Finished(Behaviour owner) => new(owner, null) { _done = true };

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsDone => _done;

    public Behaviour Owner => _owner;
}

internal enum WaitKind
{
    None,
    NextFrame,
    ScaledTime,
    RealTime,
    Custom,
    Async,
    EndOfFrame,
    FixedStep,
    Routine,
}

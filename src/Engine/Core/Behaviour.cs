// The base class of scripted components. Life cycle, in order:
//
//   Awake        once, when the component is first active in the hierarchy (at once when added to
//                an active object; an inactive object defers it until it becomes active). Runs even
//                when the component itself is disabled.
//   OnEnable     each time it becomes enabled and active (right after Awake the first time).
//                OnEnable/OnDisable run synchronously inside SetActive, SetParent and the Enabled
//                setter, and may re-enter.
//   Start        once, before its first FixedUpdate/Update, at the next Start point of the frame
//                loop (a component added during Update gets Start and Update in the next frame).
//   FixedUpdate  per fixed step; Update per frame; LateUpdate per frame after Update and routines.
//   OnDisable    each time it stops being enabled and active (also just before OnDestroy).
//   OnDestroy    once, on destruction, only for components whose Awake ran.
//
// Exceptions thrown by these methods are logged (Debug.LogException) and the frame goes on.
// Routines keep running while the behaviour is disabled, and stop when its object becomes
// inactive in the hierarchy or is destroyed. Invokes run while disabled or inactive; they are
// cancelled on destruction.
using System.Collections;

namespace Engine;

public abstract class Behaviour : Component
{
    internal BehaviourFlags _flags;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _live;        // OnEnable ran and OnDisable has not since
    internal bool _started;
    internal bool _startQueued;
    internal int _slotUpdate = -1, _slotLate = -1, _slotFixed = -1;
    internal Routine? _routines; // head of this behaviour's running routines

    internal ref int Slot(DispatchKind kind)
    {
        if (kind == DispatchKind.Update) return ref _slotUpdate;
        if (kind == DispatchKind.LateUpdate) return ref _slotLate;
        return ref _slotFixed;
    }

    internal override void OnAttached() => _flags = Lifecycle.FlagsOf(GetType());

    /// <summary>Enabled behaviours receive Update and OnEnable; setting runs OnEnable/OnDisable at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            var go = _gameObject;
            if (go is null || !go._activeInHierarchy) return;
            if (value) Activate();
            else Disable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { _activeInHierarchy: true } && !_destroyed;

    // ---- life-cycle methods ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunApplicationQuit() => OnApplicationQuit();

    internal sealed override void SetHierarchyActive(bool active)
    {
        if (active) Activate();
        else
        {
            Disable();
            StopAllRoutines();
        }
    }

    void Activate()
    {
        var go = _gameObject!;
        if (!_awoken)
        {
            _awoken = true;
            try { Awake(); }
            catch (Exception e) { Debug.LogException(e); }
            if (!go._activeInHierarchy || _destroyed) return;
        }
        if (_enabled && !_live)
        {
            _live = true;
            try { OnEnable(); }
            catch (Exception e) { Debug.LogException(e); }
            if (_live) Lifecycle.Register(this);
        }
    }

    void Disable()
    {
        if (!_live) return;
        _live = false;
        Lifecycle.Unregister(this);
        try { OnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal sealed override void OnDestroying()
    {
        if (_live) Disable();
        StopAllRoutines();
        InvokeScheduler.CancelAll(this, null);
        if (_awoken)
        {
            _awoken = false;
            try { OnDestroy(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        StopAllRoutines(); // anything OnDestroy started
        InvokeScheduler.CancelAll(this, null);
    }

    // ---- routines ----

    /// <summary>Starts a routine: it runs at once up to its first yield. Yield null (resume next
    /// frame after Update), WaitForSeconds, WaitForSecondsRealtime, WaitUntil/WaitWhile (or any
    /// CustomYieldInstruction), an AsyncOperation, WaitForEndOfFrame, WaitForFixedUpdate, or a
    /// nested IEnumerator or Routine to wait for it. Refused (logged, returns a finished routine)
    /// on an object that is inactive or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed || _gameObject is null || !_gameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Routine couldn't be started because the game object '{Name}' is inactive or destroyed.");
            return Routine.Finished(this);
        }
        return RoutineScheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine._owner, this)) return;
        RoutineScheduler.Stop(routine);
    }

    public void StopAllRoutines()
    {
        while (_routines is not null) RoutineScheduler.Stop(_routines);
    }

    // ---- invokes ----

    /// <summary>Calls the parameterless method `methodName` after `seconds` of game time.</summary>
    public void Invoke(string methodName, float seconds) => InvokeScheduler.Schedule(this, methodName, seconds, 0f);

    /// <summary>Calls `methodName` after `seconds`, then every `repeatRate` seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        if (repeatRate <= 0.00001f)
        {
            Debug.LogError($"InvokeRepeating {methodName}: the repeat rate must be greater than 0.00001.");
            return;
        }
        InvokeScheduler.Schedule(this, methodName, seconds, repeatRate);
    }

    public void CancelInvoke() => InvokeScheduler.CancelAll(this, null);
    public void CancelInvoke(string methodName) => InvokeScheduler.CancelAll(this, methodName);
    public bool IsInvoking() => InvokeScheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => InvokeScheduler.IsInvoking(this, methodName);
}

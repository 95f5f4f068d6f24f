// One frame of the engine, in this order:
//
//   1. time advances (Time)
//   2. InputSampler            - the input system samples its devices
//   3. MainThreadQueue.Pump    - work posted from other threads
//   4. EarlyUpdate callbacks
//   5. fixed steps: as many as the accumulated game time allows; each runs pending Starts,
//      FixedUpdate, the FixedUpdate callbacks, then routines waiting for WaitForFixedUpdate
//   6. pending Starts, then Update, then the Update callbacks
//   7. routines resumed after a frame (null, WaitForSeconds, WaitUntil, AsyncOperation...), Invokes
//   8. PreLateUpdate callbacks (animation), LateUpdate, PostLateUpdate callbacks
//   9. RenderHook, then the Render callbacks
//  10. routines waiting for WaitForEndOfFrame, then the EndOfFrame callbacks
//  11. deferred destroys (Destroy), then a pending scene load
//
// Exceptions from any step are logged and the frame goes on.
namespace Engine;

/// <summary>Points of the frame where engine systems hook in (see FrameLoop).</summary>
public enum FramePhase
{
    EarlyUpdate,
    FixedUpdate,
    Update,
    PreLateUpdate,
    PostLateUpdate,
    Render,
    EndOfFrame,
}

public static class FrameLoop
{
    static readonly Action[][] s_callbacks = new Action[7][];
    static readonly List<EngineObject> s_destroyNow = new();
    static readonly List<(EngineObject Obj, double Due)> s_destroyLater = new();
    static double s_fixedAccumulatedTo; // game time the fixed steps have covered
    static bool s_inFrame;

    static FrameLoop()
    {
        for (int i = 0; i < s_callbacks.Length; i++) s_callbacks[i] = [];
    }

    /// <summary>Called once a frame right after time advances; the input system samples here.</summary>
    public static Action? InputSampler { get; set; }

    /// <summary>Called once a frame after LateUpdate; the renderer draws here.</summary>
    public static Action? RenderHook { get; set; }

    /// <summary>True while RunFrame runs.</summary>
    public static bool IsInFrame => s_inFrame;

    /// <summary>Adds a callback run every frame at `phase` (after the behaviours of that phase).</summary>
    public static void AddCallback(FramePhase phase, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ref var arr = ref s_callbacks[(int)phase];
        arr = [.. arr, callback];
    }

    public static void RemoveCallback(FramePhase phase, Action callback)
    {
        ref var arr = ref s_callbacks[(int)phase];
        int i = Array.IndexOf(arr, callback);
        if (i < 0) return;
        var list = arr.ToList();
        list.RemoveAt(i);
        arr = [.. list];
    }

    /// <summary>Runs one frame that lasted `unscaledDeltaSeconds` of real time.</summary>
    public static void RunFrame(float unscaledDeltaSeconds)
    {
        if (s_inFrame)
        {
            Debug.LogError("FrameLoop.RunFrame called from inside a frame; ignored.");
            return;
        }
        s_inFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaSeconds);
            Call(InputSampler);
            MainThreadQueue.Pump();
            RunCallbacks(FramePhase.EarlyUpdate);
            Lifecycle.RunPendingStarts();

            RunFixedSteps();

            Lifecycle.RunPendingStarts();
            Lifecycle.Updates.Run();
            RunCallbacks(FramePhase.Update);

            RoutineScheduler.AfterUpdate.Process();
            InvokeScheduler.Process();

            RunCallbacks(FramePhase.PreLateUpdate);
            Lifecycle.LateUpdates.Run();
            RunCallbacks(FramePhase.PostLateUpdate);

            Call(RenderHook);
            RunCallbacks(FramePhase.Render);

            RoutineScheduler.EndOfFrame.Process();
            RunCallbacks(FramePhase.EndOfFrame);

            SceneManager.TickLoads();
            RunDeferredDestroys();
            SceneManager.RunPendingLoad();
        }
        finally
        {
            Time.LeaveFixedStep();
            s_inFrame = false;
        }
    }

    static void RunFixedSteps()
    {
        double target = Time.GameTimeAsDouble;
        double step = Time.FixedDeltaTime;
        while (s_fixedAccumulatedTo + step <= target + Time.Tolerance)
        {
            s_fixedAccumulatedTo += step;
            Time.EnterFixedStep(s_fixedAccumulatedTo);
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.FixedUpdates.Run();
                RunCallbacks(FramePhase.FixedUpdate);
                RoutineScheduler.AfterFixedStep.Process();
            }
            finally
            {
                Time.LeaveFixedStep();
            }
            step = Time.FixedDeltaTime; // may be changed by a FixedUpdate
        }
    }

    static void RunCallbacks(FramePhase phase)
    {
        var arr = s_callbacks[(int)phase];
        for (int i = 0; i < arr.Length; i++) Call(arr[i]);
    }

    static void Call(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- destroys ----

    internal static void ScheduleDestroy(EngineObject o, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            s_destroyLater.Add((o, Time.GameTimeAsDouble + delaySeconds));
            return;
        }
        if (o._destroyPending) return;
        o._destroyPending = true;
        s_destroyNow.Add(o);
    }

    static void RunDeferredDestroys()
    {
        if (s_destroyLater.Count > 0)
        {
            double now = Time.GameTimeAsDouble;
            for (int i = 0; i < s_destroyLater.Count; i++)
            {
                var (obj, due) = s_destroyLater[i];
                if (now < due - Time.Tolerance) continue;
                s_destroyLater.RemoveAt(i--);
                if (!obj._destroyed && !obj._destroyPending)
                {
                    obj._destroyPending = true;
                    s_destroyNow.Add(obj);
                }
            }
        }
        if (s_destroyNow.Count == 0) return;
        // OnDestroy may destroy more; those go in this same pass.
        for (int i = 0; i < s_destroyNow.Count; i++)
        {
            var o = s_destroyNow[i];
            o._destroyPending = false;
            if (o._destroyed) continue;
            try { o.DestroyNow(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        s_destroyNow.Clear();
    }

    /// <summary>For tests: destroys every object (OnDisable/OnDestroy run), drops routines,
    /// invokes, posted work and pending destroys, resets the clock, the scenes and the application
    /// state, and clears the SceneLoaded, Quitting and WantsToQuit subscribers. Registered scenes,
    /// scene sources, InputSampler, RenderHook and phase callbacks stay.</summary>
    public static void Reset()
    {
        if (s_inFrame)
        {
            Debug.LogError("FrameLoop.Reset called from inside a frame; ignored.");
            return;
        }
        SceneManager.DestroyAllObjects();
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        InvokeScheduler.Reset();
        MainThreadQueue.Reset();
        foreach (var o in s_destroyNow) o._destroyPending = false;
        s_destroyNow.Clear();
        s_destroyLater.Clear();
        s_fixedAccumulatedTo = 0;
        Time.Reset();
        SceneManager.Reset();
        Application.Reset();
    }
}

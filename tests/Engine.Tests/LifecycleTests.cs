/*
 * Pins down the order of the life-cycle calls: waking, enabling, starting, updating, disabling and
 * destroying, also when a handler changes objects in the middle of a pass. Probe appends each of
 * its calls to one static trace, and its action hooks let a test act from inside a callback. A
 * typical test gets a driver from NewDriver, sets up probes with Add, steps frames and compares
 * the trace with the full expected order. The trace is shared, so it has to be cleared before the
 * part under test.
 */
namespace Engine.Tests;

/// <summary>Records life-cycle calls into a shared trace.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// One list for all probes, as the tests compare the order of calls across objects and not just
    /// within one.
    /// </summary>
    public static readonly List<string> Trace = new();
    /// <summary>
    /// On an active object AddComponent wakes the probe before the caller can set this, so Awake
    /// and OnEnable are then logged under p.
    /// </summary>
    public string Id = "p";
    public Action<Probe>? OnEnableAction;
    public Action<Probe>? OnDisableAction;
    public Action<Probe>? UpdateAction;

    void Log(string what) => Trace.Add($"{Id}.{what}");
    protected override void Awake() => Log("Awake");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook triggers appears after it in
    /// the trace.
    /// </summary>
    protected override void OnEnable() { Log("OnEnable"); OnEnableAction?.Invoke(this); }
    protected override void Start() => Log("Start");
    protected override void Update() { Log("Update"); UpdateAction?.Invoke(this); }
    protected override void LateUpdate() => Log("LateUpdate");
    protected override void OnDisable() { Log("OnDisable"); OnDisableAction?.Invoke(this); }
    protected override void OnDestroy() => Log("OnDestroy");
}

public class Thrower : Behaviour
{
    public int Updates;
    protected override void Awake() => throw new InvalidOperationException("awake failed");
    protected override void Update()
    {
        // Counted before the throw, so the number shows how often the engine called in spite of
        // the failures.
        Updates++;
        throw new InvalidOperationException("update failed");
    }
}

[Collection("Engine")]
public class LifecycleTests
{
    static FrameDriver NewDriver(float delta = 1f / 30f)
    {
        var driver = new FrameDriver(delta);
        Probe.Trace.Clear();
        return driver;
    }

    static Probe Add(GameObject go, string id) => Add(go, id, null);

    /// <summary>
    /// Returns a probe that has already woken if the object was active, with an empty trace.
    /// Clearing wipes the entries of other probes too, so add them all before the part under test.
    /// </summary>
    static Probe Add(GameObject go, string id, Action<Probe>? onEnable)
    {
        // Set the id before the object wakes: add to a temporarily inactive object.
        bool was = go.ActiveSelf;
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Id = id;
        p.OnEnableAction = onEnable;
        // Puts back the earlier state. If the object was active, Awake and OnEnable run here, with
        // the id and the hook already in place.
        go.SetActive(was);
        Probe.Trace.Clear();
        return p;
    }

    [Fact]
    public void AwakeIsDeferredUntilTheObjectBecomesActiveAndPrecedesOnEnable()
    {
        var driver = NewDriver();
        var parent = new GameObject("parent");
        var go = new GameObject("a");
        go.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // The object's own flag is still on, but the inactive parent keeps it asleep, so neither
        // adding the probe nor a whole frame calls anything.
        var p = go.AddComponent<Probe>();
        driver.Step();
        Assert.Empty(Probe.Trace);
        Assert.False(p.IsActiveAndEnabled);

        parent.SetActive(true); // activating an ancestor wakes it
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Trace);
        // Start is not part of waking; it comes with the next frame, ahead of the first Update.
        driver.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Probe.Trace);
    }

    [Fact]
    public void AwakeRunsForADisabledComponentButOnEnableWaitsForEnabled()
    {
        var driver = NewDriver();
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Switched off before the object ever wakes: activation then brings Awake alone, and no
        // Start or Update follows.
        p.Enabled = false;
        go.SetActive(true);
        driver.Step();
        Assert.Equal(["p.Awake"], Probe.Trace);
        // OnEnable runs inside this setter, without a frame and without a second Awake.
        p.Enabled = true;
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Trace);
        driver.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Probe.Trace);
    }

    [Fact]
    public void AddingToAnActiveObjectWakesAtOnce()
    {
        NewDriver();
        var p = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Trace);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void OnEnableAndOnDisableRunInsideSetActiveAndEnabledAndMayReenter()
    {
        NewDriver();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var pb = Add(b, "b");
        // a's handlers toggle b: b's callbacks must run nested inside a's.
        var pa = Add(a, "a");
        // Set only after Add, so waking a during the setup does not yet touch b.
        pa.OnEnableAction = _ => b.SetActive(true);
        pa.OnDisableAction = _ => b.SetActive(false);

        a.SetActive(false);
        Assert.Equal(["a.OnDisable", "b.OnDisable"], Probe.Trace);
        Assert.False(b.ActiveSelf);
        Probe.Trace.Clear();

        a.SetActive(true);
        Assert.Equal(["a.OnEnable", "b.OnEnable"], Probe.Trace);
        Probe.Trace.Clear();

        // Reactivating a has switched b on again, so disabling just the component sets off the
        // same nested pair as before.
        pa.Enabled = false;
        Assert.Equal(["a.OnDisable", "b.OnDisable"], Probe.Trace);
        Probe.Trace.Clear();
        pa.Enabled = false; // no change, no call
        Assert.Empty(Probe.Trace);
        Assert.False(pb.IsActiveAndEnabled);
    }

    [Fact]
    public void AHandlerThatDeactivatesItsOwnObjectStopsThePass()
    {
        NewDriver();
        var go = new GameObject("a");
        // All three probes are added while the object sleeps, so that one SetActive call has to
        // wake them in a single pass.
        go.SetActive(false);
        var first = go.AddComponent<Probe>();
        first.Id = "1";
        var second = go.AddComponent<Probe>();
        second.Id = "2";
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var c = child.AddComponent<Probe>();
        c.Id = "c";
        Probe.Trace.Clear();

        bool once = true;
        first.OnEnableAction = _ =>
        {
            // Lets the second activation go through; without it the handler would switch the
            // object off again each time.
            if (!once) return;
            once = false;
            go.SetActive(false);
        };
        go.SetActive(true);
        // 1 wakes and turns the object off again inside its OnEnable: nothing else may wake.
        Assert.Equal(["1.Awake", "1.OnEnable", "1.OnDisable"], Probe.Trace);
        Assert.False(go.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);

        Probe.Trace.Clear();
        go.SetActive(true);
        // Probe 1 has had its Awake and is only enabled. Probes 2 and c were skipped by the
        // broken-off pass and wake now, the object's own components before its child's.
        Assert.Equal(["1.OnEnable", "2.Awake", "2.OnEnable", "c.Awake", "c.OnEnable"], Probe.Trace);
    }

    [Fact]
    public void StartRunsBeforeTheFirstUpdateAndComponentsAddedDuringUpdateStartNextFrame()
    {
        var driver = NewDriver();
        var host = new GameObject("host");
        var spawner = Add(host, "s");
        Probe? spawned = null;
        spawner.UpdateAction = _ =>
        {
            // Spawns once only; otherwise the second frame would add another probe and change the
            // expected trace.
            if (spawned is not null) return;
            var go = new GameObject("late");
            go.SetActive(false);
            spawned = go.AddComponent<Probe>();
            spawned.Id = "n";
            go.SetActive(true);
        };
        driver.Step();
        // The new probe wakes at once in the middle of the frame, but gets neither Update nor
        // LateUpdate in it.
        Assert.Equal(["s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate"], Probe.Trace);
        Probe.Trace.Clear();
        driver.Step();
        // Pending Starts run ahead of all Updates, so n.Start comes even before the Update of the
        // older s.
        Assert.Equal(["n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate"], Probe.Trace);
    }

    [Fact]
    public void StartWaitsWhileDisabledAndRunsOnce()
    {
        var driver = NewDriver();
        var p = Add(new GameObject("a"), "p");
        p.Enabled = false;
        driver.Step(2);
        Assert.DoesNotContain("p.Start", Probe.Trace);
        p.Enabled = true;
        driver.Step();
        // Switching off and on again after Start has run must not bring it back: the next frame
        // gives the second Update only.
        p.Enabled = false;
        p.Enabled = true;
        driver.Step();
        Assert.Single(Probe.Trace, "p.Start");
        Assert.Equal(2, Probe.Trace.Count(t => t == "p.Update"));
    }

    [Fact]
    public void ExceptionsAreLoggedAndTheFrameGoesOn()
    {
        var driver = NewDriver();
        using var log = new LogCapture();
        var go = new GameObject("a");
        var thrower = go.AddComponent<Thrower>();
        var p = go.AddComponent<Probe>();
        driver.Step(2);
        Assert.Equal(2, thrower.Updates);
        Assert.Equal(2, Probe.Trace.Count(t => t == "p.Update"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("awake failed"));
        // Awake fails once, but Update fails anew in each of the two frames: an exception does not
        // switch the behaviour off.
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Exception && e.Message.Contains("update failed")));
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var driver = NewDriver();
        var victim = new GameObject("victim");
        var child = new GameObject("child");
        child.Transform.SetParent(victim.Transform);
        var pv = Add(victim, "v");
        var pc = Add(child, "c");
        bool sawAliveAfterDestroy = false;
        var killer = Add(new GameObject("killer"), "k");
        killer.UpdateAction = _ =>
        {
            // Waits for frame 2, so that the victims have started and been through one normal
            // frame.
            if (Time.FrameCount != 2) return;
            EngineObject.Destroy(victim);
            // Checks right after the call, in all three ways to ask: the engine's null comparison,
            // its conversion to bool, and the flag.
            sawAliveAfterDestroy = victim != null && victim && !victim.IsDestroyed;
        };
        driver.Step(2);
        Assert.True(sawAliveAfterDestroy);
        Assert.True(victim.IsDestroyed);
        // The variable still holds a reference; the engine's == reports a destroyed object as
        // null.
        Assert.True(victim == null);
        Assert.False(victim);
        Assert.True(child == null);
        Assert.True(pc == null);
        // OnDisable for all, then OnDestroy; nothing after.
        var tail = Probe.Trace.SkipWhile(t => t != "v.OnDisable").ToList();
        // The killer's own entries are left out. Each phase covers the whole tree, parent first,
        // before the next phase begins.
        Assert.Equal(["v.OnDisable", "c.OnDisable", "v.OnDestroy", "c.OnDestroy"], tail.Where(t => !t.StartsWith("k.")));
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootGameObjects(), g => g.Name == "victim");
        _ = pv;
    }

    [Fact]
    public void DestroyBetweenFramesWaitsForTheEndOfTheNextFrame()
    {
        var driver = NewDriver();
        var go = new GameObject("a");
        EngineObject.Destroy(go);
        // Destroy outside a frame only marks the object, which lives on until the coming frame has
        // ended.
        Assert.False(go == null);
        driver.Step();
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyImmediateIsAtOnceAndDestroyWithDelayWaits()
    {
        var driver = NewDriver(0.1f);
        var a = new GameObject("a");
        var p = Add(a, "a");
        EngineObject.DestroyImmediate(a);
        Assert.True(a == null);
        Assert.True(p == null);
        // Both callbacks run inside DestroyImmediate, without a step.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Probe.Trace);

        var b = new GameObject("b");
        EngineObject.Destroy(b, 0.5f);
        // Four frames make 0.4 s, short of the delay of 0.5; the fifth reaches it.
        driver.Step(4);
        Assert.False(b == null);
        driver.Step();
        Assert.True(b == null);
    }

    [Fact]
    public void OnDestroyRunsOnlyForComponentsThatWokeUp()
    {
        NewDriver();
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(go);
        // The probe never had its Awake, so it gets no OnDestroy to match it.
        Assert.Empty(Probe.Trace);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var driver = NewDriver();
        var go = new GameObject("a");
        var p = Add(go, "p");
        EngineObject.Destroy(p);
        // Until the frame ends the component can still be found, and it even gets its Start,
        // Update and LateUpdate.
        Assert.Same(p, go.GetComponent<Probe>());
        driver.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(p == null);
        Assert.False(go == null);
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], Probe.Trace);

        using var log = new LogCapture();
        // An object cannot lose its Transform: the request is turned down with one logged error
        // and the object stays.
        EngineObject.Destroy(go.Transform);
        driver.Step();
        Assert.False(go == null);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void DisabledBehavioursGetNoUpdate()
    {
        var driver = NewDriver();
        var p = Add(new GameObject("a"), "p");
        driver.Step();
        p.Enabled = false;
        Probe.Trace.Clear();
        driver.Step();
        Assert.Empty(Probe.Trace);
    }

    [Fact]
    public void RemovingOthersDuringUpdateIsSafe()
    {
        var driver = NewDriver();
        var probes = Enumerable.Range(0, 5).Select(i => Add(new GameObject("g" + i), "p" + i)).ToArray();
        // Gets the Starts out of the way, so the traces below hold no Start entries.
        driver.Step();
        // Runs first in the pass and changes probes that are still waiting for their turn in it.
        probes[0].UpdateAction = _ =>
        {
            probes[1].Enabled = false;
            EngineObject.DestroyImmediate(probes[2].GameObject);
            probes[1].Enabled = true; // re-enabled: waits for the next pass
        };
        Probe.Trace.Clear();
        driver.Step();
        // The pass goes on correctly after the changes: p1 and the destroyed p2 get no Update,
        // while p3 and p4 are neither skipped nor called twice.
        Assert.Equal(["p0.Update", "p1.OnDisable", "p2.OnDisable", "p2.OnDestroy", "p1.OnEnable", "p3.Update", "p4.Update"],
            Probe.Trace.Where(t => !t.EndsWith("LateUpdate")));
        Probe.Trace.Clear();
        probes[0].UpdateAction = null;
        driver.Step();
        // Enabling p1 again put it at the end of the order, behind p4. The dot in the filter keeps
        // LateUpdate entries out.
        Assert.Equal(["p0.Update", "p3.Update", "p4.Update", "p1.Update"], Probe.Trace.Where(t => t.EndsWith(".Update")));
    }
}

namespace Engine.Tests;

/// <summary>Records life-cycle calls into a shared trace.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Trace = new();
    public string Id = "p";
    public Action<Probe>? OnEnableAction;

    void Log(string what) => Trace.Add($"{Id}.{what}");
    protected override void Awake() => Log("Awake");
    protected override void OnEnable() { Log("OnEnable"); OnEnableAction?.Invoke(this); }
    protected override void Start() => Log("Start");
    protected override void Update() => Log("Update");
    protected override void LateUpdate() => Log("LateUpdate");
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");
}

[Collection("Engine")]
public class LifecycleTests
{
    public LifecycleTests() => Probe.Trace.Clear();

    [Fact]
    public void AwakeIsDeferredUntilTheObjectBecomesActive()
    {
        var driver = new FrameDriver();
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        driver.Step();
        Assert.Empty(Probe.Trace);
        go.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Trace);
        driver.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Probe.Trace);
        Assert.True(p.IsActiveAndEnabled);
    }
}

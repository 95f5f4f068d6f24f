/*
 * Checks methods called by name, either later through Invoke and InvokeRepeating or at once
 * through SendMessage and BroadcastMessage. Receiver notes its calls in a list of its own, the
 * timed ones with their frame number, so a test can step the driver and read off when each call
 * came. A name that matches no method is logged as an error and does not throw.
 */
namespace Engine.Tests;

public class Receiver : Behaviour
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Found by its name in a string although it is private, so renaming it breaks the tests
    /// without a compile error.
    /// </summary>
    void Ping() => Calls.Add($"{Time.FrameCount}:Ping");
    void Tick() => Calls.Add($"{Time.FrameCount}:Tick");
    void OnHit(int damage) => Calls.Add($"OnHit({damage})");
    public void Hello() => Calls.Add("Hello");
}

[Collection("Engine")]
public class InvokeAndMessageTests
{
    [Fact]
    public void InvokeRunsAfterItsDelayEvenOnAnInactiveObject()
    {
        var driver = new FrameDriver(0.1f);
        var go = new GameObject("r");
        var r = go.AddComponent<Receiver>();
        // At 0.1 s a frame the call falls due in frame 3; the later steps show that it does not
        // repeat.
        r.Invoke("Ping", 0.3f);
        go.SetActive(false);
        Assert.True(r.IsInvoking("Ping"));
        driver.Step(2);
        Assert.Empty(r.Calls);
        driver.Step(3);
        Assert.Equal(["3:Ping"], r.Calls);
        Assert.False(r.IsInvoking("Ping"));
    }

    [Fact]
    public void InvokeRepeatingRunsOnScheduleUntilCancelled()
    {
        var driver = new FrameDriver(0.1f);
        var r = new GameObject("r").AddComponent<Receiver>();
        // First after 0.1 s, then each 0.2 s: due at 0.1, 0.3 and 0.5 s, which are frames 1, 3 and
        // 5.
        r.InvokeRepeating("Tick", 0.1f, 0.2f);
        // Stays pending for the whole test, which separates cancelling by name from cancelling
        // everything.
        r.Invoke("Ping", 10f);
        driver.Step(5);
        Assert.Equal(["1:Tick", "3:Tick", "5:Tick"], r.Calls);
        r.CancelInvoke("Tick");
        Assert.False(r.IsInvoking("Tick"));
        Assert.True(r.IsInvoking());
        driver.Step(4);
        Assert.Equal(3, r.Calls.Count);
        r.CancelInvoke();
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void InvokeIsCancelledByDestructionAndUnknownNamesAreLogged()
    {
        var driver = new FrameDriver();
        using var log = new LogCapture();
        var r = new GameObject("r").AddComponent<Receiver>();
        // The unknown name is reported by this call itself, before any frame runs.
        r.Invoke("Missing", 0f);
        Assert.Single(log.Errors);
        r.Invoke("Ping", 0f);
        // Even a delay of 0 waits for a frame, so destroying the object first drops the call.
        EngineObject.DestroyImmediate(r.GameObject);
        driver.Step();
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void SendMessageReachesTheObjectAndBroadcastItsActiveChildren()
    {
        _ = new FrameDriver();
        using var log = new LogCapture();
        var root = new GameObject("root");
        var child = new GameObject("child");
        var hidden = new GameObject("hidden");
        child.Transform.SetParent(root.Transform);
        hidden.Transform.SetParent(root.Transform);
        var rr = root.AddComponent<Receiver>();
        var rc = child.AddComponent<Receiver>();
        var rh = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        rr.Enabled = false; // disabled behaviours still get messages

        root.SendMessage("OnHit", 5);
        Assert.Equal(["OnHit(5)"], rr.Calls);
        Assert.Empty(rc.Calls);

        root.BroadcastMessage("Hello");
        Assert.Equal(["OnHit(5)", "Hello"], rr.Calls);
        Assert.Equal(["Hello"], rc.Calls);
        Assert.Empty(rh.Calls);

        Assert.Empty(log.Errors);
        root.SendMessage("Nobody");
        // This option silences the missing receiver, so only the send before it adds an error.
        root.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);
        Assert.Single(log.Errors);
    }
}

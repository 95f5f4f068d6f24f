/*
 * Drives the login view from the first window to a greeting sent by a real server. The constructor
 * starts the game and web servers and stores their addresses in the deployment settings, which has
 * to happen before a test calls RunToFirstView. Click and Type then feed input and step frames,
 * StepUntil bridges the time the network needs, and Script and Child read the outcome from Lua
 * globals and view objects. Dispose cancels the token both servers run on.
 */
using System.Net;
using System.Numerics;
using Client.Tests.Startup;
using Engine;
using Toolkit;

namespace Client.Tests.UI;

/// <summary>The demo's login view on the real start-up, headless on the frame driver, clicked
/// and typed into with injected input, against the demo game server started on loopback.</summary>
[Collection("Engine")]
public sealed class LoginViewTests : IDisposable
{
    /// <summary>
    /// One token for both server loops, cancelled in Dispose before the client environment goes
    /// away.
    /// </summary>
    readonly CancellationTokenSource _stop = new();
    readonly StartupEnv _env = new(RuntimePlatform.Windows);
    readonly int _port;

    public LoginViewTests()
    {
        var game = new DemoServer.GameServer("你好，登录测试");
        // Port 0 lets the system pick a free port, and Start returns the one chosen, so a run does
        // not depend on a fixed port being available.
        _port = game.Start(IPAddress.Loopback, 0);
        _ = Task.Run(() => game.RunAsync(_stop.Token));
        var web = new DemoWeb.WebService(_ => { });
        int webPort = web.Start(IPAddress.Loopback, 0);
        _ = Task.Run(() => web.RunAsync(_stop.Token));
        Screen.Feed(1280, 720, 96f, false);
        DeploymentSettings.Set(DeploymentSettings.KeyGameServer, "127.0.0.1:" + _port);
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + webPort);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _env.Dispose();
    }

    /// <summary>
    /// Takes a dotted path such as net_demo.state. The Lua state must exist, so this is for use
    /// after RunToFirstView.
    /// </summary>
    static object? Script(string global) => CLuaManager.getInstance().m_LuaState!.GetGlobal(global);

    /// <summary>
    /// Throws with the object's name when the view lacks it, so a failed lookup doesn't surface
    /// later as a null reference.
    /// </summary>
    static GameObject Child(string view, string name) =>
        CMonUIManager.getInstance().getGameObject(name, view) ?? throw new InvalidOperationException(name + " is missing");

    // Steps frames (the network works in real time beside them) until done or 30 s have passed.
    bool StepUntil(Func<bool> done)
    {
        // The limit is wall-clock time, not frame time, because the servers answer in real time.
        // The condition is tested first, so one that already holds costs no frame; running out of
        // time returns false and leaves the failure to the caller's assert.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            _env.Driver.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    void Click(GameObject go)
    {
        // Projects the object's position through the interface camera to find the pixel to click.
        // Move, press and release each get a frame of their own, so that the interface sees them
        // as separate states.
        var cam = CCamera.m_inst!.uiRoot!.Transform.Find("Camera")!.GameObject.GetComponent<UICamera>()!.cachedCamera!;
        var p = cam.WorldToScreenPoint(go.Transform.Position);
        InputFeed.SetMousePosition(new Vector2(p.X, p.Y));
        _env.Driver.Step();
        InputFeed.SetMouseButton(0, true);
        _env.Driver.Step();
        InputFeed.SetMouseButton(0, false);
        _env.Driver.Step();
    }

    void Type(params KeyCode[] keys)
    {
        // Each key is down for one frame. Its release is seen together with the next key's press,
        // and the step after the loop delivers the last release.
        foreach (var k in keys)
        {
            InputFeed.SetKey(k, true);
            _env.Driver.Step();
            InputFeed.SetKey(k, false);
        }
        _env.Driver.Step();
    }

    [Fact]
    public void TheStartButtonConnectsToTheChosenServerAndTheViewShowsTheGreeting()
    {
        Assert.True(_env.RunToFirstView());
        Assert.Equal("idle", Script("net_demo.state"));   // nothing connects before the click
        Click(Child(CLoginManager.AlertView, "ui_btnOk"));
        Assert.True(StepUntil(() => CMonUIManager.getInstance().getGameObject("ui_login", "ui_login") != null));
        _env.Driver.Step();
        Assert.Equal("演示二服", Child("ui_login", "ui_serverLb2").GetComponent<UILabel>()!.text);

        Click(Child("ui_login", "ui_server2"));
        Assert.Equal("2", Script("login.server.key"));
        Assert.True(Child("ui_login", "ui_server2").GetComponent<UIToggle>()!.value);
        Assert.False(Child("ui_login", "ui_server1").GetComponent<UIToggle>()!.value);
        // The click gives the name field the focus; without it the keys would not reach it.
        Click(Child("ui_login", "ui_name"));
        Type(KeyCode.A, KeyCode.N, KeyCode.N);
        Assert.Equal("ann", Script("login.playerName"));

        Click(Child("ui_login", "ui_start"));
        var status = Child("ui_login", "ui_status").GetComponent<UILabel>()!;
        // Arguments are evaluated from left to right, so the message holds the status text as it
        // stood after the wait.
        Assert.True(StepUntil(() => status.text.StartsWith("已连接服务器", StringComparison.Ordinal)), "status: " + status.text);
        Assert.Equal("已连接服务器：你好，登录测试", status.text);
        Assert.Equal(new Color(0.45f, 1f, 0.55f, 1f), status.color);
        Assert.Equal("connected", Script("net_demo.state"));
        Assert.True(_env.Logged(LogType.Log, "login: ann starts on 演示二服"));
        // The test folders hold no demo bundles: their failed loads are logged (in every build
        // kind) and are not what this test is about.
        var errors = _env.Log.Where(l => l.Type == LogType.Error && !l.Message.Contains("DalkoWebRequest Error: ", StringComparison.Ordinal)
            && !l.Message.Contains("CSoundsManager.lAsynCallBack Error : obj is null", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void AClosedGateKeepsTheStartButtonFromConnecting()
    {
        Assert.True(_env.RunToFirstView());
        Click(Child(CLoginManager.AlertView, "ui_btnOk"));
        Assert.True(StepUntil(() => CMonUIManager.getInstance().getGameObject("ui_login", "ui_login") != null));
        _env.Driver.Step();
        var start = Child("ui_login", "ui_start");
        // Closes the gate under the path of this very button, before the click, so the click
        // itself still happens but must have no effect.
        CLuaManager.getInstance().m_LuaState!.DoString("biz_open_sys.Close('" + UIClickGate.PathOf(start) + "')");
        Click(start);
        // Leaves five more frames for a connection attempt to show up before the state is checked.
        _env.Driver.Step(5);
        Assert.Equal("idle", Script("net_demo.state"));
        Assert.False(_env.Logged(LogType.Log, "login:"));
    }
}

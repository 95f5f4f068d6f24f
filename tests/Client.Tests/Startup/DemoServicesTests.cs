using System.Net;
using System.Net.Sockets;
using Engine;

namespace Client.Tests.Startup;

/// <summary>The real start-up chain, headless on the frame driver, against the demo game server
/// and the demo web service started in the test on loopback.</summary>
[Collection("Engine")]
public sealed class DemoServicesTests
{
    sealed class Services : IDisposable
    {
        readonly CancellationTokenSource m_stop = new();
        public readonly DemoWeb.WebService Web = new(_ => { });
        public readonly int GamePort, WebPort;

        public Services(string greeting)
        {
            var game = new DemoServer.GameServer(greeting);
            GamePort = game.Start(IPAddress.Loopback, 0);
            WebPort = Web.Start(IPAddress.Loopback, 0);
            _ = Task.Run(() => game.RunAsync(m_stop.Token));
            _ = Task.Run(() => Web.RunAsync(m_stop.Token));
        }

        public void Dispose() => m_stop.Cancel();
    }

    // Steps frames (the network works in real time beside them) until done or 30 s have passed.
    static bool StepUntil(StartupEnv env, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            env.Driver.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    // The player enters from the welcome window and presses the login view's start button.
    static void PressStart(StartupEnv env)
    {
        CLuaManager.getInstance().callLuaFunc("ui_first.enter", "ok");
        env.Driver.Step();
        CMonUIManager.getInstance().sendEvent("login.start", null, "start", "ui_start");
    }

    static object? Script(string global) => CLuaManager.getInstance().m_LuaState!.GetGlobal(global);

    static string? WelcomeText() => Views.GetText(Views.Child(CLoginManager.AlertView, "ui_noticeLb"));

    [Fact]
    public void The_start_button_connects_the_scripts_hear_the_greeting_and_the_web_service_gets_the_step_reports()
    {
        using var services = new Services("你好，测试服");
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(kind: 1, platformMacro: 13));
        DeploymentSettings.Set(DeploymentSettings.KeyGameServer, "127.0.0.1:" + services.GamePort);
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + services.WebPort);
        ClientServices.Current.StepReports = new HttpStepReports();
        // The phone's activity answers the device identity.
        var host = new Client.PlatformServices.StandInNativeHost(new Client.PlatformServices.StandInSdkSettings());
        host.Settings.Answers["GetDeviceID"] = "dev-wiring";
        Client.PlatformServices.NativeBridge.Host = host;

        // The dependency table's download asks the web service first: frames in real time.
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
        Assert.True(StepUntil(env, () => Views.Exists(CLoginManager.AlertView)));
        PressStart(env);
        Assert.True(StepUntil(env, () => Script("net_demo.greeting") != null), "no greeting: " + Script("net_demo.state"));
        Assert.Equal("你好，测试服", Script("net_demo.greeting"));
        Assert.Equal("connected", Script("net_demo.state"));
        Assert.EndsWith("\n已连接服务器：你好，测试服", WelcomeText());
        Assert.True(env.Logged(LogType.Log, "net_demo: 已连接服务器：你好，测试服"));

        // Steps 10 and 40 went to the web service with the device's identity, once each, and the
        // local data store remembers them.
        Assert.True(StepUntil(env, () => services.Web.Requests.Count(r => r.Target.StartsWith("/kx/logClient/step?", StringComparison.Ordinal)) >= 2));
        var steps = services.Web.Requests.Select(r => r.Target).Where(t => t.StartsWith("/kx/logClient/step?", StringComparison.Ordinal)).ToList();
        Assert.All(steps, t => Assert.StartsWith("/kx/logClient/step?device_id=dev-wiring&chid=", t));
        Assert.Equal(["10", "40"], steps.Select(t => t.Split("&step=")[1].Split('&')[0]).Order());
        Assert.Equal("10", GameData.getInstance().GetLocalValue("dev-wiring_step_10"));

        // The scripts asked the web service for the login notice; the answer came as their event.
        Assert.True(StepUntil(env, () => Script("net_demo.notice") != null));
        Assert.Contains("演示服务器公告", (string)Script("net_demo.notice")!);

        // The forbidden-word list comes from the web service's address.
        CBadWordChecker.g_instance = null;
        CBadWordChecker.getInstance().InitWord(false);
        Assert.True(StepUntil(env, () => CBadWordChecker.getInstance().HasBadWord("这句有坏话")));
        Assert.Contains(services.Web.Requests, r => r.Target == "/kx/shield_word");

        // A message the scripts send comes back from the server's echo to HandleSocketData.
        CLuaManager.getInstance().m_LuaState!.DoString("""
            local b = CByteBufferPool.getInstance():popByteBuffer()
            b:Clear() b:WriteString("echo me")
            CNetMonitor.getInstance():SendMessage(4242, b, "", 0)
            """);
        Assert.True(StepUntil(env, () => env.Logged(LogType.Log, "net_demo: message 4242 of 8 bytes")));
    }

    [Fact]
    public void Without_a_game_server_the_scripts_log_the_failure_and_go_on()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var env = new StartupEnv(RuntimePlatform.Windows, StartupEnv.DataGame(kind: 7, external: true));
        DeploymentSettings.Set(DeploymentSettings.KeyGameServer, "127.0.0.1:" + port);

        Assert.True(env.RunToFirstView());
        PressStart(env);
        Assert.True(StepUntil(env, () => "failed".Equals(Script("net_demo.state"))));
        Assert.Contains("连接服务器失败：127.0.0.1:" + port, WelcomeText());
        Assert.True(env.Logged(LogType.Log, "net_demo: 连接服务器失败：127.0.0.1:" + port));
        // The scripts keep running: queued events still reach them.
        CLuaManager.getInstance().callLuaFunc("ui_first.enter", "ok");
        env.Driver.Step();
        Assert.Equal(true, Script("ui_first.entered"));
    }
}

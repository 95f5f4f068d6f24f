/*
 * Drives the PC channel from its public methods: each test builds a PcChannelFixture, calls the
 * channel, and reads the outcome from the recording scripts, the hall, the web service or the log.
 * Checks made straight after a call cover what happens synchronously; answers from a peer are
 * awaited with Until, which steps frames for at most 15 seconds. The deployment settings, the
 * channel id and the quit state are static, so tests of this class share them. The Engine
 * collection keeps its tests from running at the same time as one another.
 */
using Client.PlatformServices;
using DemoHall;
using DemoWeb;
using Engine;

namespace Client.Tests.PlatformPc;

/// <summary>The Windows edition's PC channel against the demo hall and the demo PC channel service
/// on loopback: login answers and failures, goods orders paid through the hall, activity reports
/// (also when their transport fails), the close question, and the log without the secrets.</summary>
[Collection("Engine")]
public sealed class PcChannelTests
{
    /// <summary>
    /// Texts that must not turn up in the log. The array is filled once, when the class is first
    /// used, so the last two entries are the settings as they stood then; the fixture sets neither
    /// of those keys.
    /// </summary>
    static readonly string[] Secrets =
    [
        PcChannelFixture.OpenId, PcChannelFixture.OpenKey, PcChannelFixture.PfKey, "hall-key-3a8f05",
        DeploymentSettings.Get(DeploymentSettings.KeyPcReportSecret), DeploymentSettings.Get(DeploymentSettings.KeyHallPipeKey),
    ];

    /// <summary>
    /// The second row shows the split between the two callbacks: a refused key is still an answer,
    /// so it arrives through OnLoginSuc with ret -1. OnLoginFail is for an exchange that broke
    /// down, as in the third row, where the pin is not the service's own.
    /// </summary>
    public static TheoryData<string, string?, string, string> Logins => new()
    {
        // open key, certificate pin (null: the service's), script function called, fragment of its argument
        { PcChannelFixture.OpenKey, null, "sdk_callback.OnLoginSuc", "\"name\":\"大厅玩家\"" },
        { "wrong-key", null, "sdk_callback.OnLoginSuc", "\"ret\":-1" },
        { PcChannelFixture.OpenKey, new string('0', 64), "sdk_callback.OnLoginFail", "not trusted" },
    };

    /// <summary>
    /// Login returns before the answer exists, so the scripts' call list is checked once before a
    /// frame is stepped and again after waiting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Logins))]
    public void The_login_answer_or_its_failure_reaches_the_scripts(string key, string? pin, string function, string fragment)
    {
        using var f = new PcChannelFixture(key, pin);
        f.Api.Login();
        Assert.Empty(f.Scripts.Calls); // the frame did not wait for the answer
        Assert.True(f.Until(() => f.Call(function) != null), function + " was not called");
        Assert.Contains(fragment, (string)f.Call(function)![0]!);
        // an untrusted certificate ends the exchange before the request is sent
        var login = f.Web.Requests.Where(r => r.Path == PCChannalAPI.LoginPath).ToList();
        Assert.Equal(pin == null ? 1 : 0, login.Count);
        // The form has the single field "data", so the open id and key are not sent as fields of
        // their own.
        if (pin == null) Assert.Equal(["data"], login[0].Fields.Keys);
        foreach (var secret in Secrets) Assert.DoesNotContain(f.Env.Log, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// The host given here replaces the package, pay, CDN and report hosts together, so the login
    /// and the report fail alike. Each failure must still reach its caller: the scripts get
    /// LoginFailFunction, the report callback gets false.
    /// </summary>
    [Fact]
    public void A_login_with_the_service_down_answers_the_scripts_and_logout_still_calls_back()
    {
        using var f = new PcChannelFixture(host: "127.0.0.1:1");
        f.Api.Login();
        Assert.True(f.Until(() => f.Call(PCChannalAPI.LoginFailFunction) != null));
        Assert.True(f.Env.Logged(LogType.Error, "PCChannalAPI.Login() -------- failed: no connection"));

        var accepted = new List<bool>();
        f.Api.ReportingData(PCChannalAPI.ReportAction.RoleLogin, accepted.Add);
        f.Api.LoginOut();
        // No frame is stepped between LoginOut and this check, so the logout callback has to be
        // made inside the call and cannot depend on a report getting through.
        Assert.NotNull(f.Call("sdk_callback.OnLogout"));
        Assert.True(f.Until(() => accepted.Count == 1));
        Assert.False(accepted[0]);
        Assert.True(f.Env.Logged(LogType.Error, "report failed: no connection"));
    }

    [Fact]
    public void A_peer_that_never_answers_ends_in_a_time_out_on_the_main_thread()
    {
        using var f = new PcChannelFixture();
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint for the
        // address below.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // the connection is taken by the system, and nothing is ever answered
        try
        {
            // A 50 ms limit makes the time-out come well inside the 15 seconds that Until allows;
            // the same 50 appears in the expected message.
            f.Api.Transport = new PcWebTransport(null, TimeSpan.FromMilliseconds(50));
            var outcomes = new List<(bool Failed, string Text, bool OnMain)>();
            // The thread is recorded inside the callback, because a check made after Until would
            // only describe the test's own thread.
            f.Api.HttpGet((failed, text) => outcomes.Add((failed, text, MainThreadQueue.IsMainThread)),
                "http://127.0.0.1:" + ((System.Net.IPEndPoint)silent.LocalEndpoint).Port + "/x");
            Assert.True(f.Until(() => outcomes.Count == 1));
            Assert.Equal((true, "timed out after 50 ms", true), outcomes[0]);
        }
        finally { silent.Stop(); }
    }

    /// <summary>
    /// Login alone leads to two reports for this account, logged as actions 2 and 1. The explicit
    /// logout report makes the third, which gives the count of 3 near the end.
    /// </summary>
    [Fact]
    public void A_new_account_is_reported_registered_and_reports_are_signed()
    {
        // The demo service must know this account, since the key it holds is what the login sends.
        PcChannelService.Players.TryGetValue("hall-open-1002", out var player);
        using var f = new PcChannelFixture();
        // The identity is swapped after Init and before Login; the login takes it from the message
        // handler, so the start parameters' account is not used.
        f.Api.msghander!.openID = "hall-open-1002";
        f.Api.msghander.openKey = player.Key;
        f.Api.Login();
        Assert.True(f.Until(() => f.Web.Requests.Count(r => r.Path == PCChannalAPI.ReportPath) == 2));
        var accepted = new List<bool>();
        f.Api.ReportingData(PCChannalAPI.ReportAction.AccoutLogout, accepted.Add);
        Assert.True(f.Until(() => accepted.Count == 1));
        Assert.True(accepted[0]); // the service checked the signature over the UTF-8 body

        // Despite its name the list holds the signature headers. Looking the header up by key also
        // makes the test fail if a report came without one.
        var bodies = f.Web.Requests.Where(r => r.Path == PCChannalAPI.ReportPath).Select(r => r.Headers["signature"]).ToList();
        Assert.Equal(3, bodies.Count);
        var logs = f.Env.Log.Select(l => l.Message).ToList();
        Assert.Contains(logs, m => m.Contains("report json action 2", StringComparison.Ordinal));
        Assert.Contains(logs, m => m.Contains("report json action 1", StringComparison.Ordinal));
        Assert.DoesNotContain(logs, m => m.Contains("report result {\"data\":{\"code\":401}}", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pay text is split at spaces, so a space inside the goods name is written %20. The
    /// order's param joins the fifth, first and second fields: "30 300 o1 … card_month 1" gives
    /// card_month_30_300. A channel id is cut out of the goods field, so with 77 "77yb77" becomes
    /// yb, but id 0 leaves yb1000 whole. The last row places no goods order.
    /// </summary>
    public static TheoryData<string?, string, string?, string> Payments => new()
    {
        // channel id, pay text, expected goods "param" (null: the hall's VIP purchase), hall command
        { null, "30 300 o1 月卡%20礼包 card_month 1", "card_month_30_300", "{\"cmd\":\"pay\"" },
        { "0", "6 60 o2 元宝 yb1000 1", "yb1000_6_60", "{\"cmd\":\"pay\"" },
        { "77", "6 60 o3 元宝 77yb77 1", "yb_6_60", "{\"cmd\":\"pay\"" },
        { null, "25 0 o4 会员 100 1", null, "{\"cmd\":\"buy_vip\"" },
    };

    /// <summary>
    /// Follows a purchase in order: the goods order goes to the web service, then the command to
    /// the hall. Once the hall has the command, the list of orders can be checked without further
    /// waiting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payments))]
    public void A_purchase_goes_through_the_goods_order_to_the_hall(string? channel, string text, string? param, string command)
    {
        using var f = new PcChannelFixture();
        // The purchase ends as a message on the hall connection, so the connection has to be up
        // before Pay is called.
        Assert.True(f.Until(() => f.Api.msghander!.IsConnected()));
        SDKPlatform.ChannelID = channel;
        f.Api.Pay(text);
        Assert.True(f.Until(() => f.Hall.Received.Any(m => m.StartsWith(command, StringComparison.Ordinal))), "the hall got no " + command);
        var order = f.Web.Requests.Where(r => r.Path == PCChannalAPI.GoodsPath).ToList();
        if (param == null)
        {
            Assert.Empty(order);
            return;
        }
        Assert.Equal(param, order.Single().Fields["param"]);
        Assert.Equal(PcChannelFixture.OpenKey, order.Single().Fields["openkey"]);
        // The hall's own reply is awaited too, which shows that the client reads messages from the
        // connection as well as sending them.
        Assert.True(f.Until(() => f.Env.Logged(LogType.Log, "收到大厅消息：" + HallWebSocketServer.PayDone)));
    }

    [Fact]
    public void A_pay_text_without_its_fields_is_refused_with_a_logged_error()
    {
        using var f = new PcChannelFixture();
        // Two fields only, with no order, name or goods. The error is expected without stepping a
        // frame, so the refusal happens inside Pay.
        f.Api.Pay("30 300");
        Assert.True(f.Env.Logged(LogType.Error, "PCChannalAPI.Pay: the pay text needs"));
    }

    /// <summary>
    /// ZRReplaceBadWord returns an id at once, and the answer comes later with the same id as
    /// resultID: 100 for the first request, 101 for the second. The scripts can therefore match
    /// answers to requests.
    /// </summary>
    [Fact]
    public void Word_filter_answers_reach_the_scripts_by_id_also_when_the_request_fails()
    {
        using var f = new PcChannelFixture();
        // Answers are script tables, so the recording scripts need a real runtime. Declared after
        // the fixture, it is disposed before it.
        using var runtime = new Scripting.ScriptRuntime();
        f.Scripts.Runtime = runtime;
        var answers = new List<Dictionary<object, object?>>();
        f.Scripts.OnCall = (name, args) =>
        {
            if (name != PCChannalAPI.FilterAnswerFunction) return;
            var t = ((Scripting.ScriptTable)args[0]!).ToDictionary();
            // Only an answer with a result list gets the extra "first" key. Script lists count
            // from 1, so [1] is the first entry.
            if (t.TryGetValue("text_result_list_", out var list)) t["first"] = ((Scripting.ScriptTable)((Scripting.ScriptTable)list!)[1]!)["text"];
            answers.Add(t);
        };
        Assert.Equal(100, f.Api.ZRReplaceBadWord("说坏话了", 1));
        Assert.True(f.Until(() => answers.Count == 1));
        // The host is changed after the first answer has arrived, so only the second request
        // fails. This works because the setting is read again for a later request.
        DeploymentSettings.Set(DeploymentSettings.KeyPcPackageHost, "127.0.0.1:1");
        Assert.Equal(101, f.Api.ZRReplaceBadWord("再来", 2));
        Assert.True(f.Until(() => answers.Count == 2));

        static string Text(Dictionary<object, object?> t, params string[] keys) =>
            string.Join("|", keys.Select(k => Convert.ToString(t[k], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("1|说**了|说坏话了|1|100", Text(answers[0], "ret", "first", "orgMsg", "orgScene", "resultID"));
        // A failed request gives ret 0 and hands back the message unfiltered, with its scene and
        // id, so the scripts are not left waiting.
        Assert.Equal("0|再来|2|101", Text(answers[1], "ret", "orgMsg", "orgScene", "resultID"));
        Assert.Equal(PcChannelFixture.OpenKey, f.Web.Requests.Single(r => r.Path == PCChannalAPI.FilterPath).Fields["openkey"]);
    }

    /// <summary>
    /// Only an explicit false holds the window open. Null, meaning the scripts gave no answer,
    /// closes it just as true does.
    /// </summary>
    public static TheoryData<object?, bool> QuitAnswers => new()
    {
        { false, false }, { true, true }, { null, true },
    };

    /// <summary>
    /// With false, the first close is refused and the second granted without asking again, so the
    /// count stays at 1 and scripts that refuse cannot keep the window open for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuitAnswers))]
    public void Closing_the_window_asks_the_scripts_once(object? answer, bool closesAtFirst)
    {
        using var f = new PcChannelFixture();
        int asked = 0;
        f.Scripts.Answer = (name, _) => { if (name == PCChannalAPI.QuitQuestion) asked++; return answer; };
        Assert.Equal(closesAtFirst, Application.RequestClose());
        if (!closesAtFirst)
        {
            Assert.True(Application.RequestClose()); // a second close is not refused
        }
        Assert.Equal(1, asked);
        Assert.True(Application.IsQuitRequested);
    }

    /// <summary>
    /// The scripts would answer false here, which refuses a first window close. Quit does not
    /// consult them, and a close requested afterwards is granted as well.
    /// </summary>
    [Fact]
    public void The_programs_own_quit_is_never_asked()
    {
        using var f = new PcChannelFixture();
        f.Scripts.Answer = (_, _) => false;
        Application.Quit();
        Assert.True(Application.IsQuitRequested);
        Assert.True(Application.RequestClose());
    }

    [Fact]
    public void Missing_start_parameters_show_the_restart_box_and_quit()
    {
        using var f = new PcChannelFixture();
        // A separate component is used because the fixture has already initialised the shared
        // instance with full parameters. This one gets the program path alone.
        var other = new GameObject("other").AddComponent<PCChannalAPI>();
        other.Init("/opt/game/GameClient", ["/opt/game/GameClient"]);
        Assert.True(f.Env.Logged(LogType.Warning, "Message.MessageBox() -------- 温馨提示: 请重新启动游戏"));
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void The_log_file_holds_the_steps_but_no_secret()
    {
        using var f = new PcChannelFixture();
        // Must come before the step below and before Login, or the first log lines would be gone
        // by the time the file is being written.
        DB.getInstance();
        f.Env.Driver.Step(); // the log component listens from its first frame
        Assert.True(f.Until(() => f.Api.msghander!.IsConnected()));
        f.Api.Login();
        Assert.True(f.Until(() => f.Call("sdk_callback.OnLoginSuc") != null));
        f.Api.UpdateLevel(12);
        f.Api.ZRReplaceBadWord("你好 坏话", 3);
        f.Api.Pay("30 300 o1 月卡 card_month 1");
        f.Api.LoginOut();
        // The calls above finish in no fixed order, so all their effects are awaited together:
        // three reports, a message at the hall and the level answer in the log.
        Assert.True(f.Until(() => f.Web.Requests.Count(r => r.Path == PCChannalAPI.ReportPath) >= 3 && f.Hall.Received.Count >= 1
                                  && f.Env.Logged(LogType.Log, "CPSReportingLevel res ok")));
        f.Env.Driver.Step();
        // Single fails on no file and on more than one, so the checks below cannot pass on an
        // absent log.
        var file = Directory.GetFiles(f.Env.Root, "output_log.txt", SearchOption.AllDirectories).Select(File.ReadAllText).Single();
        foreach (var step in new[] { "PCChannalAPI.Login() -------- ", "report json action 13", "payParam:card_month_30_300", "CPSReportingLevel req level 12", "ZRReplaceBadWord req 你好 坏话 3" })
            Assert.Contains(step, file);
        foreach (var secret in Secrets) Assert.DoesNotContain(secret, file);
        // the open key travels in POST bodies only
        Assert.All(f.Web.Requests, r => Assert.DoesNotContain(PcChannelFixture.OpenKey, r.Headers.GetValueOrDefault("Host", "")));
    }
}

/*
 * Drives the client's network facade, its HTTP helpers and its step reports against loopback
 * servers, and checks what reaches the scripts, the log and the wire. A test calls the code, then
 * steps frames through the FrameDriver until a condition holds. Results come back through two
 * recorders: log lines tagged with their frame, and the script gate fake that takes calls and
 * queued events. The monitor, the composition and the log event are static, so the constructor
 * installs the recorders and Dispose undoes it. Checks that nothing more happens step a little
 * longer before they count.
 */
using System.Collections.Concurrent;
using Engine;

namespace Client.Tests.Net;

/// <summary>The facade, HTTP utilities and step reports: they run on the engine's main thread and
/// use its statics, so these tests share the engine collection.</summary>
[Collection("Engine")]
public sealed class NetFacadeTests : IDisposable
{
    readonly FrameDriver m_driver = new(1f / 30f);
    /// <summary>
    /// A concurrent queue can be counted while another thread is still adding lines.
    /// </summary>
    readonly ConcurrentQueue<(int frame, LogType type, string msg)> m_log = new();
    readonly ScriptGateFake m_scripts = new();
    /// <summary>
    /// A live view of the fake's queue, so its count moves as frames are stepped.
    /// </summary>
    List<(string Id, object? Value)> m_events => m_scripts.Queued;

    public NetFacadeTests()
    {
        // The event is static and would go on feeding this object after its test, so Dispose must
        // unsubscribe.
        Engine.Debug.LogMessageReceived += OnLog;
        ClientComposition.Compose().Scripts = m_scripts;
    }

    /// <summary>
    /// Stamping the frame on arrival lets a test prove that one line came in a later frame than
    /// another.
    /// </summary>
    void OnLog(string m, string s, LogType t) => m_log.Enqueue((Time.FrameCount, t, m));

    public void Dispose()
    {
        Engine.Debug.LogMessageReceived -= OnLog;
        // A test that never made a monitor leaves the instance null, hence the conditional call.
        CNetMonitor.g_instance?.Release();
        CNetMonitor.g_instance = null;
        // Composing again replaces the services that held this test's script fake.
        ClientComposition.Compose();
    }

    /// <summary>Steps frames (with real time passing for the network) until the condition holds.</summary>
    void StepUntil(Func<bool> done, string what, int timeoutMs = 20000, Action? eachFrame = null)
    {
        // The limit is wall-clock time, not frames. The condition is tested first, so one that
        // already holds steps no frame at all.
        var end = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < end, "timed out waiting for " + what);
            m_driver.Step();
            eachFrame?.Invoke();
            Thread.Sleep(3);
        }
    }

    /// <summary>
    /// Used where nothing should happen: it gives a stray request, retry or event time to show up
    /// before the test counts.
    /// </summary>
    void StepFor(int ms, Action? eachFrame = null)
    {
        var end = Environment.TickCount64 + ms;
        while (Environment.TickCount64 < end) { m_driver.Step(); eachFrame?.Invoke(); Thread.Sleep(3); }
    }

    /// <summary>
    /// Matches by substring, so a text that is also the start of a longer line counts that line
    /// too; callers pass enough of the line to tell them apart.
    /// </summary>
    int Logged(string text) => m_log.Count(l => l.msg.Contains(text));

    // ---- facade ------------------------------------------------------------------------

    [Fact]
    public void The_monitor_lives_on_its_host_and_hands_every_entry_to_HandleSocketData()
    {
        // Made before getInstance so that the monitor attaches to it, which the GetComponent check
        // below confirms.
        var host = new GameObject("Main Camera");
        var calls = new List<(string fn, int key, uint id, int pos)>();
        // Catches any entry handed on before the fuller handler below takes over; both add to the
        // same list, so the order check covers the whole run.
        m_scripts.OnCall = (fn, args) => calls.Add((fn, (int)args[0]!, ((CDataPackage)args[1]!).servantname, 0));
        var mon = CNetMonitor.getInstance();
        Assert.Same(mon, CNetMonitor.getInstance());
        Assert.Same(mon, host.GetComponent<CNetMonitor>());
        mon.NetworkReachable = () => true;

        using var server = new LoopbackServer();
        Assert.True(mon.AddSocketConnect("127.0.0.1", server.Port));
        using var peer = server.Accept();
        // Serial 1, id 4242 and a body of the single byte 7; the id comes back as servantname.
        peer.Write(Frames.Server(1, 4242, [7]));
        var positions = new List<uint>();
        m_scripts.OnCall = (fn, args) =>
        {
            int key = (int)args[0]!;
            var pack = (CDataPackage)args[1]!;
            calls.Add((fn, key, pack.servantname, 0));
            // Holds the byte read, not an offset: getting 7 shows that reading starts at the body
            // and not at the frame's header.
            if (key == 101) positions.Add(pack.ReadByte()); // the package arrives at position 0
        };
        StepUntil(() => calls.Any(c => c.key == 101), "the message", eachFrame: mon.onUpdate);
        Assert.All(calls, c => Assert.Equal("HandleSocketData", c.fn));
        // Exact order and count: the entry with key 100 comes once, ahead of the message, and
        // nothing else comes between.
        Assert.Equal([100, 101], calls.Select(c => c.key));
        Assert.Equal(4242u, calls[1].id);
        Assert.Equal([7u], positions);

        // Release: a new instance next time; the old one still hands on what the release queued.
        mon.Release();
        // Release clears the static itself, so the old monitor is stepped through the local
        // variable from here on.
        Assert.Null(CNetMonitor.g_instance);
        StepUntil(() => calls.Any(c => c.key == 102), "the closed event", eachFrame: mon.onUpdate);
        var next = CNetMonitor.getInstance();
        Assert.NotSame(mon, next);
    }

    [Fact]
    public void SendMove_and_SendAttack_append_their_fields_behind_what_the_script_wrote()
    {
        var mon = CNetMonitor.getInstance();
        using var server = new LoopbackServer();
        Assert.True(mon.AddSocketConnect("127.0.0.1", server.Port));
        using var peer = server.Accept();
        // Gives no usable address, yet the frame reaches the one connected server; the attack
        // below names its address and port.
        mon.SendMove(61, new CByteBuffer(), "", 0, 2, 100, 200, 300, 0xAABBCCDD);
        var pre = new CByteBuffer();
        pre.WriteByte(1); pre.WriteShort(-1);
        mon.SendAttack(62, pre, "127.0.0.1", server.Port, 3, 0x01020304, 9, 359, 1, 2, 0x10000 + 3, 77);
        var move = peer.ReadFrame();
        var attack = peer.ReadFrame();
        // Numbers go out little-endian after an empty buffer: 2 as one byte, then 100, 200 and 300
        // as two bytes each (300 is 0x012C, so 2C01), then the four-byte value reversed.
        Assert.Equal((61u, "02" + "6400" + "C800" + "2C01" + "DDCCBBAA"), (move.id, Convert.ToHexString(move.body)));
        // 01FFFF is what the script wrote, byte 1 and short -1. The angle 359 is 0x0167, so 6701,
        // and 0x10003 keeps only its low 16 bits, so 0300.
        Assert.Equal((62u, "01FFFF" + "03" + "04030201" + "09000000" + "6701" + "0100" + "0200" + "0300" + "4D000000"),
            (attack.id, Convert.ToHexString(attack.body)));
    }

    // ---- GetHtml -----------------------------------------------------------------------

    [Fact]
    public void GetHtml_answers_once_per_link_and_counts_any_status_as_an_answer()
    {
        using var asked = new ManualResetEventSlim();
        using var http = new LoopbackHttpServer((n, t) =>
        {
            // Holding the first answer back keeps its link under way while the second call is
            // made; without the gate a quick answer could make that call a fresh request.
            asked.Wait(10000); // the answers wait until every request was made
            return t.StartsWith("/missing") ? new LoopbackHttpServer.Answer(404, "not here") : new LoopbackHttpServer.Answer(200, "答案");
        });
        var mon = CNetMonitor.getInstance();
        mon.GetHtml("ev_first", http.Base + "/a", 3);
        mon.GetHtml("ev_second", http.Base + "/a", 3); // same link while the first is under way: ignored
        mon.GetHtml("ev_404", http.Base + "/missing", 0);
        asked.Set();
        StepUntil(() => m_events.Count == 2 && mon.PendingHttp == 0, "two answers");
        StepFor(300);
        Assert.Equal(2, http.Requests.Count);
        // The two answers may arrive in either order, so they are sorted by id before comparing.
        // The 404 body is delivered like any other.
        Assert.Equal([("ev_404", "not here"), ("ev_first", "答案")], m_events.OrderBy(e => e.Id).Select(e => (e.Id, (string)e.Value!)));
    }

    [Fact]
    public void GetHtml_retries_failures_up_to_its_count()
    {
        // n counts requests from 0, so the first two are dropped. A count of 2 allows two retries
        // after the first try, three requests in all.
        using var http = new LoopbackHttpServer((n, _) => n < 2 ? new LoopbackHttpServer.Drop() : new LoopbackHttpServer.Answer(200, "third time"));
        var mon = CNetMonitor.getInstance();
        string link = http.Base + "/retry";
        mon.GetHtml("ev_retry", link, 2);
        StepUntil(() => m_events.Count == 1, "the answer after two failures");
        Assert.Equal(("ev_retry", (object?)"third time"), m_events[0]);
        Assert.Equal(3, http.Requests.Count);
        Assert.Equal(2, Logged("Http connect fail, reconnecting. url : " + link));

        int closedPort;
        // The server is disposed at once, which leaves a port number with no listener, so the
        // connection fails.
        using (var l = new LoopbackServer()) closedPort = l.Port;
        string dead = "http://127.0.0.1:" + closedPort + "/none";
        // With a count of 0 the first failure ends it: no reconnect line, no event and nothing
        // left pending.
        mon.GetHtml("ev_dead", dead, 0);
        StepUntil(() => Logged("Http reconnect time is zero. url : " + dead) == 1, "the give-up line");
        StepFor(200);
        Assert.Single(m_events);
        Assert.Equal(0, Logged("Http connect fail, reconnecting. url : " + dead));
        Assert.Equal(0, mon.PendingHttp);
    }

    [Fact]
    public void Release_aborts_requests_in_flight_and_nothing_reaches_the_scripts()
    {
        using var http = new LoopbackHttpServer((_, _) => new LoopbackHttpServer.Hang());
        var mon = CNetMonitor.getInstance();
        mon.GetHtml("ev_hang", http.Base + "/hang", 5);
        // Release has to come while the server holds the request; earlier, the test would not
        // cover an abort in flight.
        Assert.True(Frames.Until(() => http.Requests.Count == 1));
        mon.Release();
        StepFor(300);
        Assert.Empty(m_events);
        // Five retries were allowed, so a single request shows that the abort is not treated as a
        // failure to retry.
        Assert.Single(http.Requests);
        Assert.Equal(0, Logged("/hang"));
    }

    // ---- fire-and-forget ---------------------------------------------------------------

    [Fact]
    public void Table_queries_are_encoded_and_failed_requests_resent_as_sent_on_a_later_frame()
    {
        // Three drops, then a 500, which the code logs as a success: an answer with any status
        // ends the resending here.
        using var http = new LoopbackHttpServer((n, _) => n < 3 ? new LoopbackHttpServer.Drop() : new LoopbackHttpServer.Answer(500, ""));
        // The ordered dictionary fixes the order of the query. The long prints as 1, the double as
        // 2.0, and the space, & and = inside the value are escaped.
        var tbl = new System.Collections.Specialized.OrderedDictionary { ["a"] = 1L, ["q"] = "x y&z=1", ["f"] = 2.0 };
        CHttpWebResponseUtility.HttpGetLua(http.Base + "/lua", tbl);
        string full = http.Base + "/lua?a=1&q=x%20y%26z%3D1&f=2.0";
        StepUntil(() => Logged("HttpGetLuaRespDelegate connect succeed: " + full) == 1, "the fourth attempt");
        Assert.Equal(Enumerable.Repeat(("GET", "/lua?a=1&q=x%20y%26z%3D1&f=2.0"), 4), http.Requests);
        Assert.Equal(3, Logged("HttpGetLuaRespDelegate connect fail. reconnecting!!!"));
        // Each resend goes out on a frame after the failure that caused it, never from inside it.
        var fails = m_log.Where(l => l.msg.EndsWith(" HttpGetLuaRespDelegate connect fail. reconnecting!!!\n", StringComparison.Ordinal)).Select(l => l.frame).ToArray();
        var sends = m_log.Where(l => l.msg.EndsWith(" HttpGetLua url : " + full + "\n", StringComparison.Ordinal)).Select(l => l.frame).ToArray();
        Assert.Equal(4, sends.Length);
        // sends[0] is the original call, so sends[i + 1] is the resend caused by fails[i]. The
        // strict comparison rules out the same frame.
        for (int i = 0; i < 3; i++) Assert.True(sends[i + 1] > fails[i], $"resend {i} in frame {sends[i + 1]}, failure in {fails[i]}");
    }

    [Fact]
    public void Plain_get_and_post_log_their_outcome_and_ignore_empty_links()
    {
        // Only the very first request is dropped, so the post appears twice and the get once, the
        // 3 counted at the end.
        using var http = new LoopbackHttpServer((n, _) => n == 0 ? new LoopbackHttpServer.Drop() : new LoopbackHttpServer.Answer(200, "ok"));
        CHttpWebResponseUtility.HttpPost(http.Base + "/p");
        StepUntil(() => Logged("请求成功===" + http.Base + "/p") == 1, "the post to succeed");
        Assert.Equal([("POST", "/p"), ("POST", "/p")], http.Requests);
        Assert.Equal(1, Logged("Http connect is timeout. reconnecting!!!"));
        CHttpWebResponseUtility.HttpGet(http.Base + "/g?x=1");
        StepUntil(() => Logged("请求成功===" + http.Base + "/g?x=1") == 1, "the get");

        // The plain calls return quietly on an empty or null link, while the Lua variants each log
        // one line; none sends a request.
        CHttpWebResponseUtility.HttpGet("");
        CHttpWebResponseUtility.HttpPost(null);
        CHttpWebResponseUtility.HttpGetLua("", null);
        CHttpWebResponseUtility.HttpPostLua(null, null);
        Assert.Equal(1, Logged("HttpGetLua url is null!"));
        Assert.Equal(1, Logged("HttpPostLua url is null!"));
        StepFor(200);
        Assert.Equal(3, http.Requests.Count);
    }

    // ---- step reports ------------------------------------------------------------------

    [Fact]
    public void Each_step_is_stored_before_its_report_and_reported_once_per_device()
    {
        using var env = new Client.Tests.Core.CoreTestEnv();
        var store = Client.Tests.Core.CoreTestEnv.StoreWith((GameData.key_packgeType, 1), (GameData.key_platformMacro, 13));
        var storedWhenSent = new ConcurrentQueue<bool>();
        using var http = new LoopbackHttpServer((_, t) =>
        {
            // Runs as the request arrives, so a missing mark means the report went out before the
            // store was written. For "...&step=10&tid=" the two splits leave "10", giving the key
            // dev1_step_10.
            storedWhenSent.Enqueue(store.GetLocalValue("dev1_step_" + t.Split("step=")[1].Split('&')[0]) != null);
            return new LoopbackHttpServer.Answer(200, "");
        });
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + http.Port);
        ClientServices.Current.Device = new DeviceFake { DeviceId = "dev1" };
        ClientServices.Current.ChannelSdk = new ChannelSdkFake { ChannelId = "1" };
        // This static outlives a test, so it is cleared here and again in the finally block to
        // keep one device id from leaking into another test.
        CSendPoint.m_deviceID = "";
        string Link(int step) => http.Base + "/kx/logClient/step?device_id=dev1&chid=1&step=" + step + "&tid=";
        try
        {
            // Three calls make two requests: START_GAME and one of the numbers name the same step,
            // and its stored mark stops the repeat.
            CSendPoint.SendPointData(CSendPoint.POINT_TYPE.START_GAME);
            CSendPoint.SendPointData(10);
            CSendPoint.SendPointData(40);
            Assert.Equal("10", store.GetLocalValue("dev1_step_10"));
            StepUntil(() => http.Requests.Count == 2, "two reports");
            StepFor(200);
            Assert.Equal(2, http.Requests.Count);
            Assert.All(storedWhenSent, Assert.True);
            // The log line hides the device id, although the request itself carries it.
            Assert.Equal(1, Logged("CSendPoint SendPointData link: " + Link(10).Replace("device_id=dev1", "device_id=(withheld)")));

            store.Save("dev1_step_10", ""); // a deleted mark reports the step again, once
            CSendPoint.SendPointData(10);
            CSendPoint.SendPointData(10);
            StepUntil(() => http.Requests.Count == 3, "the report after the store was deleted");

            GlobalPath.m_platform_macro = 5; // the Windows edition stores and sends nothing
            CSendPoint.SendPointData(20);
            // Put back before the editor check, so that each of the two conditions is shown to
            // block on its own.
            GlobalPath.m_platform_macro = 13;
            Platform.Current = RuntimePlatform.Editor; // nor does the editor
            CSendPoint.SendPointData(25);
            StepFor(200);
            Assert.Equal(3, http.Requests.Count);
            Assert.Null(store.GetLocalValue("dev1_step_20"));
            Assert.Null(store.GetLocalValue("dev1_step_25"));
        }
        finally
        {
            CSendPoint.m_deviceID = "";
        }
    }
}

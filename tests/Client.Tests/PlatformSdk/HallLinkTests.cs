/*
 * Drives MsgHandler first through command lines and then through a live websocket to a demo hall
 * on loopback. Init receives the joined text and the argument array, fills port, openID, openKey
 * and pfkey, and leads to the connection without a further call. The command methods then send
 * JSON texts over it, and a closed connection turns them into a log line. Incoming messages are
 * handled while the engine driver steps, so the tests wait by stepping it in a loop.
 */
using Client.Tests.Startup;
using DemoHall;
using DIVavuMsg;
using Engine;

namespace Client.Tests.PlatformSdk;

/// <summary>The game-hall link: the start parameters from the command line, and the websocket to
/// the demo hall on loopback with the purchase and exit commands; the access keys, the open id and
/// the command line never reach the log.</summary>
[Collection("Engine")]
public sealed class HallLinkTests
{
    /// <summary>
    /// A start needs both a usable port and an id; a failed parse still keeps what it read, so
    /// "port=9001" alone gives false with port 9001. The last id wins, "id=id=x" gives "x" and
    /// "portal7" gives 7, so the values are not simply the text after the first equals sign. 70000
    /// is beyond the port range and leaves 0.
    /// </summary>
    public static TheoryData<string[], bool, int, string?, string?, string?> CommandLines => new()
    {
        // arguments after the program path, parsed, port, open id, key, platform key
        { ["port=9001", "id=abc", "key=k1", "pfkey=p1"], true, 9001, "abc", "k1", "p1" },
        { ["port9001", "id=abc"], true, 9001, "abc", null, null },
        { ["portal7", "id=id=x"], true, 7, "x", null, null },
        { ["port=1", "id=a", "id=b", "pfkey=abc"], true, 1, "b", null, "abc" },
        { ["port=9001"], false, 9001, null, null, null },
        { ["port=0", "id=a"], false, 0, "a", null, null },
        { ["id=a", "portx"], false, 0, "a", null, null },
        { ["id=a", "port=70000"], false, 0, "a", null, null },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void The_start_parameters_come_from_the_command_line(string[] args, bool ok, int port, string? id, string? key, string? pfkey)
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        var h = new MsgHandler();
        // The program path takes index 0, as on a real command line, so the rows list only what
        // follows it.
        string[] all = ["/opt/game/GameClient", .. args];
        Assert.Equal(ok, h.Init(string.Join(" ", all), all));
        Assert.Equal((port, id, key, pfkey), (h.port, h.openID, h.openKey, h.pfkey));
        foreach (var secret in new[] { "k1", "p1", "=abc", "id=a" })
            Assert.DoesNotContain(env.Log, l => l.Message.Contains(secret, StringComparison.Ordinal));
        // To C# this lower-case finalize is an ordinary method, not a finalizer, so the test calls
        // it to end the handler before the environment is disposed.
        h.finalize();
    }

    [Fact]
    public void An_empty_command_line_and_a_closed_socket_are_logged()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        var h = new MsgHandler();
        Assert.False(h.Init("", []));
        Assert.True(env.Logged(LogType.Log, "启动命令行参数为空! 请检查测试环境"));
        h.buy_vip();
        Assert.True(env.Logged(LogType.Log, "连接已断开，消息发送失败"));
        Assert.False(h.IsConnected());
    }

    /// <summary>
    /// Checks the condition before each engine step and gives up after ten seconds. The final call
    /// to done counts a condition that the last step fulfilled.
    /// </summary>
    static bool Until(StartupEnv env, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) env.Driver.Step();
        return done();
    }

    /// <summary>
    /// Form encoding writes a blank as a plus, which UnescapeDataString leaves alone. The
    /// replacement must come first: afterwards it would also turn a decoded %2B into a blank.
    /// </summary>
    static string FormDecode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    [Fact]
    public void The_game_talks_to_the_demo_hall_over_its_websocket()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        using var hall = new HallWebSocketServer();
        int port = hall.Start();
        var h = new MsgHandler();
        string[] args = ["/opt/game/GameClient", "port=" + port, "id=open 1/2", "key=sec-key-9", "pfkey=pf-key-3"];
        Assert.True(h.Init(string.Join(" ", args), args));
        Assert.True(Until(env, () => env.Logged(LogType.Log, "收到大厅消息：" + HallWebSocketServer.Welcome)), "no welcome");
        Assert.True(h.IsConnected());
        Assert.True(env.Logged(LogType.Log, "连接建立成功"));
        // The blank and the slash must survive the handshake, so the hall has to see the id
        // decoded.
        Assert.Equal(["open 1/2"], hall.OpenIds);

        h.buy_vip();
        h.pay("http://pay.example/goods?token=t 1");
        h.custom_msg_test();
        h.GameExit();
        // The handler counts as disconnected as soon as GameExit returns, yet the exit command
        // must still arrive; hence the wait for four messages comes after this check.
        Assert.False(h.IsConnected());
        Assert.True(Until(env, () => hall.Received.Count == 4), "the hall got " + hall.Received.Count);
        var got = hall.Received.ToArray();
        Assert.StartsWith("{\"cmd\":\"buy_vip\",\"param\":\"", got[0]);
        // The range cuts off the known prefix and the closing quote and brace, leaving the encoded
        // param to be decoded and compared as JSON.
        Assert.Equal("{\"action\":\"openVip\",\"appid\":1100000001,\"openid\":\"open 1/2\",\"openkey\":\"sec-key-9\"}",
            FormDecode(got[0]["{\"cmd\":\"buy_vip\",\"param\":\"".Length..^2]));
        Assert.StartsWith("{\"cmd\":\"pay\", \"param\":\"", got[1]);
        // The pay text has a blank after its comma and buy_vip has none, so each slice measures
        // its own prefix.
        Assert.Equal("{\"action\":\"buy\",\"appid\":1100000001,\"goodstokenurl\":\"http://pay.example/goods?token=t 1\",\"sandbox\":0,\"openid\":\"open 1/2\",\"openkey\":\"sec-key-9\"}",
            FormDecode(got[1]["{\"cmd\":\"pay\", \"param\":\"".Length..^2]));
        Assert.DoesNotContain("%7b", got[1]); // upper-case hexadecimal digits
        // The page address travels as it is in a url field, without the form encoding of param.
        Assert.Equal("{\"cmd\":\"open_web\", \"url\":\"" + MsgHandler.TestPage + "\"}", got[2]);
        Assert.Equal("{'cmd':'game_exit'}", got[3]);

        // The logged request names the command and leaves out param, which holds the open id and
        // key.
        Assert.True(env.Logged(LogType.Log, "发送请求：{\"cmd\":\"buy_vip\"}"));
        // The open id is searched for both raw and percent-encoded, since either form would give
        // it away.
        foreach (var secret in new[] { "sec-key-9", "pf-key-3", "open 1/2", "open%201", "token=t" })
            Assert.DoesNotContain(env.Log, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Form_encoding_keeps_the_six_marks_and_writes_upper_case_hexadecimal()
    {
        // The blank becomes a plus, the marks before it pass unchanged, and 中 becomes its three
        // UTF-8 bytes E4 B8 AD.
        Assert.Equal("aZ09-_.!*()+%7B%22%3A%E4%B8%AD", MsgHandler.FormEncode("aZ09-_.!*() {\":中"));
    }
}

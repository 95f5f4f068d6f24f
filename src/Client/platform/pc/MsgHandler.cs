// The Windows edition's link to the game hall that started it: the player's identity and access
// keys from the command line, and a websocket to the hall's service on this machine through
// which the game asks for the purchase pages and says that it ends. The socket's events arrive
// on the main thread and are only logged. The command line, the open id and the access keys are
// never written to the log; commands that carry the access key are logged without their
// parameter.
using Client.Core.Configuration;
using Client.Core.Logging;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace DIVavuMsg;

public sealed partial class MsgHandler
{
    /// <summary>Deployment setting of the application id the hall platform gave the game.</summary>
    public const string AppIdSetting = DeploymentSettings.KeyHallAppId;
    public const string LoopbackHost = "127.0.0.1";
    public const string TestPage = "http://127.0.0.1/hall/test.html";

    public readonly int appID;
    public string CommandLine = "";
    public string[] CommandLineArgs = [];
    public string? openID;
    public string? openKey;
    public string? pfkey;
    public int port;
    ClientWebSocket? webSocket;
    Task _sending = Task.CompletedTask;
    CancellationTokenSource? _stop;

    public MsgHandler()
    {
        appID = int.TryParse(DeploymentSettings.Get(AppIdSetting), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    [GeneratedRegex("[^0-9]+")]
    private static partial Regex NonDigits();

    /// <summary>Reads the process's command line; true when the port and the id were found and
    /// the websocket is opening.</summary>
    public bool Init() => Init(Environment.CommandLine, Environment.GetCommandLineArgs());

    /// <summary>As <see cref="Init()"/>, for a given command line and argument list.</summary>
    public bool Init(string commandLine, string[] args)
    {
        CommandLine = commandLine ?? "";
        CommandLineArgs = args ?? [];
        if (CommandLine.Length == 0)
        {
            OutputConsoleMsg("启动命令行参数为空! 请检查测试环境");
            return false;
        }
        foreach (var arg in CommandLineArgs)
        {
            if (arg.StartsWith("port", StringComparison.Ordinal))
            {
                var digits = NonDigits().Replace(arg, "");
                if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 65535)
                {
                    DB.LogError("MsgHandler: the hall's port argument is not a port number");
                    return false;
                }
                port = p;
                OutputConsoleMsg("解析到port=" + digits);
            }
            if (arg.StartsWith("id=", StringComparison.Ordinal))
            {
                openID = arg.Replace("id=", "");
                OutputConsoleMsg("解析到Openid=(withheld)");
            }
            if (arg.StartsWith("key=", StringComparison.Ordinal)) openKey = arg.Replace("key=", "");
            if (arg.StartsWith("pfkey=", StringComparison.Ordinal)) pfkey = arg.Replace("pfkey=", "");
        }
        if (port == 0 || string.IsNullOrEmpty(openID))
        {
            OutputConsoleMsg("未检查到openid和端口号! 请检查游戏是否配置了websocket启动");
            return false;
        }
        init();
        Connect();
        return true;
    }

    /// <summary>The hall's address: "ws://" + loopback + ":" + port + "/websocket/" + the open id.</summary>
    public string Address => "ws://" + LoopbackHost + ":" + port.ToString(CultureInfo.InvariantCulture) + "/websocket/" + Uri.EscapeDataString(openID ?? "");

    public void init()
    {
        finalize();
        OutputConsoleMsg("Url=ws://" + LoopbackHost + ":" + port.ToString(CultureInfo.InvariantCulture) + "/websocket/(withheld)");
        webSocket = new ClientWebSocket();
        webSocket.Options.CollectHttpResponseDetails = true;
        _stop = new CancellationTokenSource();
    }

    /// <summary>Starts opening the current websocket; its events come on the main thread.</summary>
    public void Connect()
    {
        var ws = webSocket;
        var stop = _stop;
        if (ws == null || stop == null || ws.State != WebSocketState.None) return;
        var address = new Uri(Address);
        _ = Task.Run(async () =>
        {
            try
            {
                await ws.ConnectAsync(address, stop.Token).ConfigureAwait(false);
                MainThreadQueue.Post(() => OnOpen(ws));
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                MainThreadQueue.Post(() => OnError(ws, e));
                return;
            }
            await ReceiveLoop(ws, stop.Token).ConfigureAwait(false);
        });
    }

    async Task ReceiveLoop(ClientWebSocket ws, CancellationToken stop)
    {
        var buffer = new byte[8192];
        var message = new MemoryStream();
        try
        {
            while (ws.State == WebSocketState.Open)
            {
                var r = await ws.ReceiveAsync(buffer, stop).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    string reason = ws.CloseStatusDescription ?? "";
                    MainThreadQueue.Post(() => OnClosed(ws, (int)(ws.CloseStatus ?? 0), reason));
                    return;
                }
                if (message.Length + r.Count > 1 << 20) throw new WebSocketException("the hall's message is too long");
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                MainThreadQueue.Post(() => OnHallMessageReceived(ws, text));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            if (!stop.IsCancellationRequested) MainThreadQueue.Post(() => OnError(ws, e));
        }
    }

    public bool IsConnected() => webSocket is { State: WebSocketState.Open };

    public void ReConnect()
    {
        if (IsConnected()) return;
        init();
        Connect();
    }

    /// <summary>Closes an open socket once the messages sent before have gone, then forgets it.</summary>
    public void Close()
    {
        var ws = webSocket;
        if (ws is not { State: WebSocketState.Open }) return;
        var stop = _stop;
        _ = _sending.ContinueWith(_ => ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "game exit", CancellationToken.None)).Unwrap()
            .ContinueWith(_ => { stop?.Cancel(); ws.Dispose(); }, TaskScheduler.Default);
        // the socket is the closing task's now; cancelling its receive earlier would abort the sends
        webSocket = null;
        _stop = null;
        finalize();
    }

    /// <summary>Drops the websocket (one that is not open is disposed).</summary>
    public void finalize()
    {
        _stop?.Cancel();
        _stop = null;
        webSocket?.Dispose();
        webSocket = null;
    }

    /// <summary>Sends one text message when the socket is open; messages keep their order.</summary>
    public void SendMessageToHall(string cmd) => Send(cmd, cmd);

    void Send(string cmd, string loggable)
    {
        var ws = webSocket;
        if (ws is not { State: WebSocketState.Open })
        {
            OutputConsoleMsg("连接已断开，消息发送失败");
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(cmd);
        _sending = _sending.ContinueWith(_ => ws.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None)).Unwrap();
        OutputConsoleMsg("发送请求：" + loggable);
    }

    public void GameExit()
    {
        SendMessageToHall("{'cmd':'game_exit'}");
        Close();
    }

    public void buy_vip()
    {
        var j = Json(w =>
        {
            w.WriteString("action", "openVip");
            w.WriteNumber("appid", appID);
            w.WriteString("openid", openID);
            w.WriteString("openkey", openKey);
        });
        Send("{\"cmd\":\"buy_vip\",\"param\":\"" + FormEncode(j) + "\"}", "{\"cmd\":\"buy_vip\"}");
    }

    public void pay(string? url)
    {
        var j = Json(w =>
        {
            w.WriteString("action", "buy");
            w.WriteNumber("appid", appID);
            w.WriteString("goodstokenurl", url);
            w.WriteNumber("sandbox", 0);
            w.WriteString("openid", openID);
            w.WriteString("openkey", openKey);
        });
        Send("{\"cmd\":\"pay\", \"param\":\"" + FormEncode(j) + "\"}", "{\"cmd\":\"pay\"}");
    }

    public void custom_msg_test() => SendMessageToHall("{\"cmd\":\"open_web\", \"url\":\"" + TestPage + "\"}");

    public static void OutputConsoleMsg(string msg) => DB.Log(msg);

    public static byte[] getBytes(string message) => Encoding.UTF8.GetBytes(message);

    static string Json(Action<Utf8JsonWriter> members)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Form-URL encoding of the UTF-8 bytes: letters, digits and - _ . ! * ( ) stay, a
    /// blank becomes "+", every other byte "%" and two upper-case hexadecimal digits.</summary>
    public static string FormEncode(string text)
    {
        var sb = new StringBuilder(text.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '!' or '*' or '(' or ')') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // ---- the socket's events, on the main thread ------------------------------------------

    void OnOpen(ClientWebSocket ws) => OutputConsoleMsg("连接建立成功");

    void OnHallMessageReceived(ClientWebSocket ws, string message) => OutputConsoleMsg("收到大厅消息：" + message);

    void OnClosed(ClientWebSocket ws, int code, string message) => OutputConsoleMsg("连接关闭：" + message);

    void OnError(ClientWebSocket ws, Exception ex)
    {
        if (ws.HttpStatusCode != 0)
            OutputConsoleMsg(string.Format(CultureInfo.InvariantCulture, "Status Code from Server: {0} and Message: {1}", (int)ws.HttpStatusCode, ex.Message));
        else OutputConsoleMsg("");
    }
}

// A small web service for the demo, on loopback: it answers the few addresses the client asks
// at start-up and logs every request it gets, one line each.
//   /kx/logClient/step?device_id=..&chid=..&step=..&tid=..   step reports: "ok"
//   /kx/logClient/?error_info=..                               error reports: "ok"
//   /kx/shield_word                                            the forbidden-word list, one a line
//   /kx/serverLast, /kx/notice/login_notice                    small JSON answers
// With a content root (the files the content builder writes, see DemoWebContent there):
//   /kx/serverNew2/mark?mark=..                                the hot-update permission (allowed)
//   /kx/version?plat=..&lastsvn=M..                            the version answer: the root's
//                                                              hotfix_version.txt while M is older
//   /kx/pc_version?channelid=5                                 the PC first-package answer
//   any other path                                             the root's file of that path
// Anything else is answered 404. Only GET and POST are served; connections are kept open.
//
//   dotnet run --project tools/DemoWeb -- [--port N] [--root DIR]
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DemoWeb;

public static class Program
{
    public const int DEFAULT_PORT = 8080;

    public static async Task<int> Main(string[] args)
    {
        int port = DEFAULT_PORT;
        string? root = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535:
                    port = p; i++; break;
                case "--root" when i + 1 < args.Length:
                    root = args[++i]; break;
                case "--help" or "-h":
                    Console.WriteLine("DemoWeb [--port N] [--root DIR]");
                    return 0;
                default:
                    Console.Error.WriteLine("unknown or incomplete option: " + args[i]);
                    return 2;
            }
        }
        using var cts = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cts.Cancel(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cts.Cancel();
        if (root != null && !Directory.Exists(root))
        {
            Console.Error.WriteLine("content root not found: " + root);
            return 2;
        }
        var service = new WebService(Console.WriteLine, root);
        int bound = service.Start(IPAddress.Loopback, port);
        Console.WriteLine("DemoWeb listening on 127.0.0.1:" + bound);
        try { await service.RunAsync(cts.Token); }
        catch (OperationCanceledException) { }
        return 0;
    }
}

public sealed class WebService(Action<string> log, string? root = null)
{
    const int MaxHead = 16 * 1024;

    /// <summary>The words of the demo's forbidden-word list.</summary>
    public static readonly string[] ShieldWords = ["坏话", "badword", "脏字"];

    TcpListener? m_listener;

    /// <summary>Every request served, as method and target, in arrival order.</summary>
    public readonly ConcurrentQueue<(string Method, string Target)> Requests = new();

    /// <summary>Binds the listener (port 0: any free port) and returns the bound port.</summary>
    public int Start(IPAddress address, int port)
    {
        m_listener = new TcpListener(address, port);
        m_listener.Start();
        return ((IPEndPoint)m_listener.LocalEndpoint).Port;
    }

    public async Task RunAsync(CancellationToken ct)
    {
        var listener = m_listener ?? throw new InvalidOperationException("Start first");
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(ct);
                _ = Task.Run(() => ServeAsync(client, ct), ct);
            }
        }
        finally { listener.Stop(); }
    }

    async Task ServeAsync(TcpClient client, CancellationToken ct)
    {
        using var _ = client;
        // Head and body go out at once, not held back for the peer's acknowledgement.
        client.NoDelay = true;
        try
        {
            var stream = client.GetStream();
            while (!ct.IsCancellationRequested)
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
                timeout.CancelAfter(TimeSpan.FromSeconds(30));
                string? head = await ReadHeadAsync(stream, timeout.Token);
                if (head == null) return;
                var lines = head.Split("\r\n");
                var requestLine = lines[0].Split(' ');
                if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                {
                    await WriteAsync(stream, 400, "text/plain", Encoding.UTF8.GetBytes("bad request"), true, timeout.Token);
                    return;
                }
                string method = requestLine[0], target = requestLine[1];
                if (method is not ("GET" or "POST"))
                {
                    await WriteAsync(stream, 405, "text/plain", Encoding.UTF8.GetBytes("method not allowed"), true, timeout.Token);
                    return;
                }
                string host = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Host:", StringComparison.OrdinalIgnoreCase))?[5..].Trim() ?? "";
                bool close = lines.Any(l => l.Equals("Connection: close", StringComparison.OrdinalIgnoreCase));
                // An absolute address in the request line (the socket download client sends one).
                if (target.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
                {
                    int slash = target.IndexOf('/', 7);
                    target = slash < 0 ? "/" : target[slash..];
                }
                Requests.Enqueue((method, target));
                var (status, type, body, what) = Answer(target, host);
                log(method + " " + target + " -> " + status + " (" + what + ")");
                await WriteAsync(stream, status, type, body, close, timeout.Token);
                if (close) return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException) { }
    }

    /// <summary>The answer to one request target sent to <paramref name="host"/>.</summary>
    public (int Status, string Type, byte[] Body, string What) Answer(string target, string host)
    {
        int q = target.IndexOf('?');
        string path = q < 0 ? target : target[..q];
        var query = ParseQuery(q < 0 ? "" : target[(q + 1)..]);
        if (root != null)
            switch (path)
            {
                case "/kx/serverNew2/mark":
                    return (200, "text/plain", Encoding.UTF8.GetBytes(Encode("{\"res\":0}")), "hot-update permission");
                case "/kx/version":
                {
                    string answer = File.ReadAllText(Path.Combine(root, "hotfix_version.txt")).Trim();
                    int newest = int.TryParse(answer.Split('|')[2].Split(',')[^1], out var n) ? n : 0;
                    int have = int.TryParse(query.GetValueOrDefault("lastsvn", "0"), out var m) ? m : 0;
                    return have < newest
                        ? (200, "text/plain", Encoding.UTF8.GetBytes(answer), "version answer: mini version " + newest)
                        : (200, "text/plain", Encoding.UTF8.GetBytes("0|0 B||1||2"), "version answer: up to date");
                }
                case "/kx/pc_version":
                    return ServeFile(Path.Combine(root, "pc_version.json"), host, "PC first-package answer");
                default:
                    if (FileUnder(root, path) is { } file) return ServeFile(file, host, "file " + path);
                    break;
            }
        var (status, type, text, what) = Answer(target);
        return (status, type, Encoding.UTF8.GetBytes(text), what);
    }

    // The file of a request path under the root; null when there is none or the path climbs out.
    static string? FileUnder(string root, string path)
    {
        string relative = Uri.UnescapeDataString(path).TrimStart('/');
        if (relative.Length == 0 || relative.Split('/').Any(p => p is ".." or "." || p.Length == 0)) return null;
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string top = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(top, StringComparison.Ordinal) && System.IO.File.Exists(full) ? full : null;
    }

    static (int, string, byte[], string) ServeFile(string path, string host, string what)
    {
        var bytes = System.IO.File.ReadAllBytes(path);
        if (path.EndsWith(".txt", StringComparison.Ordinal) || path.EndsWith(".json", StringComparison.Ordinal))
            return (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("{HOST}", host)), what);
        return (200, "application/octet-stream", bytes, what + " (" + bytes.Length + " bytes)");
    }

    /// <summary>The two-layer wrapping of the services' answers that the client's Util.Decode undoes.</summary>
    public static string Encode(string json)
    {
        string inner = Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).Replace('=', '|');
        string outer = Convert.ToBase64String(Encoding.UTF8.GetBytes(inner + "0")).Replace('=', '|');
        return "0" + outer;
    }

    /// <summary>The answer to one request target: status, content type, body, and what it was.</summary>
    public static (int Status, string Type, string Body, string What) Answer(string target)
    {
        int q = target.IndexOf('?');
        string path = q < 0 ? target : target[..q];
        var query = ParseQuery(q < 0 ? "" : target[(q + 1)..]);
        switch (path)
        {
            case "/kx/logClient/step":
                return (200, "text/plain", "ok", "step report: step " + query.GetValueOrDefault("step", "?")
                    + " from device " + query.GetValueOrDefault("device_id", "?") + ", channel " + query.GetValueOrDefault("chid", "?"));
            case "/kx/logClient/":
                return (200, "text/plain", "ok", "error report: " + Shorten(query.GetValueOrDefault("error_info", "")));
            case "/kx/shield_word":
                return (200, "text/plain; charset=utf-8", string.Join("\n", ShieldWords), "forbidden-word list");
            case "/kx/serverLast":
                return (200, "application/json", "{\"code\":0,\"data\":[]}", "last servers");
            case "/kx/notice/login_notice":
                return (200, "application/json", "{\"code\":0,\"notice\":\"演示服务器公告\"}", "login notice");
            default:
                return (404, "text/plain", "not found", "unknown address");
        }
    }

    static Dictionary<string, string> ParseQuery(string query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            string value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            values.TryAdd(key, value);
        }
        return values;
    }

    static string Shorten(string text)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length <= 120 ? text : text[..120] + "...";
    }

    // The request head up to the empty line; null when the peer goes away or it is too long.
    static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken ct)
    {
        var bytes = new List<byte>(512);
        var one = new byte[1];
        while (bytes.Count < MaxHead)
        {
            if (await stream.ReadAsync(one, ct) == 0) return null;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray());
        }
        return null;
    }

    static async Task WriteAsync(NetworkStream stream, int status, string type, byte[] payload, bool close, CancellationToken ct)
    {
        string reason = status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", 405 => "Method Not Allowed", _ => "Status" };
        var head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: " + type + "\r\nContent-Length: " + payload.Length
                   + (close ? "\r\nConnection: close" : "") + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
        await stream.WriteAsync(payload, ct);
        await stream.FlushAsync(ct);
    }
}

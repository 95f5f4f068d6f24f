// The demo's PC channel web service, over HTTPS on loopback with a certificate made at start
// (its SHA-256 fingerprint is printed so that the run command can pin it in the client):
//   POST /apil/a30100              login: form "data" wraps {"openid","openkey"}; the wrapped
//                                  answer is {"ret":0,"name",...} or {"ret":-1,"msg"}
//   POST /apip/payQLMT0/rbl        tracking point: "ok"
//   POST /apip/payQLMT0/level      level report: "ok"
//   POST /apip/payQLMT0/uic_fillter word filter: the text with the forbidden words masked
//   POST /apip/payQLMT0/buy_goods  goods order: a goods token address "/goods/token/..." for a
//                                  known player, else {"ret":-1}
//   POST /webgame/report/          activity report: {"data":{"code":200}} when the signature
//                                  matches, else code 401
// Every request is recorded (path and form fields) and logged without the open key.
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Client.Core.Configuration;
using Client.PlatformServices;

namespace DemoWeb;

/// <summary>
/// Answers HTTPS requests on loopback as a stand-alone TLS server, one request per connection. The
/// constructor makes the certificate, Start binds the port and launches AcceptLoop, and each
/// accepted client runs through Serve on its own task. Serve passes the bytes through ReadRequest
/// and ParseForm, records the request, and lets the static Answer choose the reply from the path,
/// fields, headers and raw body. Connections share the certificate, the Requests queue and the
/// _stop token, which Dispose cancels to end the accept loop and requests in progress.
/// </summary>
public sealed class PcChannelService : IDisposable
{
    /// <summary>The demo hall's players: open id -> (open key, name, new account).</summary>
    public static readonly Dictionary<string, (string Key, string Name, bool IsNew)> Players = new()
    {
        ["hall-open-1001"] = ("hall-key-7d2c91", "大厅玩家", false),
        ["hall-open-1002"] = ("hall-key-3a8f05", "新来的玩家", true),
    };

    static readonly JsonSerializerOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly Action<string> _log;
    readonly X509Certificate2 _certificate;
    /// <summary>
    /// Cancelled once, by Dispose; the accept loop waits on it directly and each connection through
    /// a linked source.
    /// </summary>
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null until Start; AcceptLoop relies on it being set, while Dispose accepts either state.
    /// </summary>
    TcpListener? _listener;

    /// <summary>Every request served: path and form fields, in arrival order.</summary>
    public readonly ConcurrentQueue<(string Path, Dictionary<string, string> Fields, Dictionary<string, string> Headers)> Requests = new();

    /// <summary>
    /// The key pair is new for each instance, so the fingerprint changes with every start and a
    /// client has to be given the current one.
    /// </summary>
    public PcChannelService(Action<string> log)
    {
        _log = log;
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients that connect by IP address match it against an address entry in the alternative
        // names, not against the subject's CN.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Validity starts five minutes back, so a client whose clock runs slightly slow does not
        // see a certificate from the future.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(7));
        // The PFX round trip yields a certificate that carries its own private key, so it stays
        // usable after key and made are disposed on return.
        _certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>The certificate's SHA-256 fingerprint (hexadecimal), the client's pin.</summary>
    public string Fingerprint => Convert.ToHexString(SHA256.HashData(_certificate.RawData));

    /// <summary>Starts serving on loopback (port 0: a free one) and returns the port.</summary>
    public int Start(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
        // Port 0 is replaced by a real number only once the listener is bound, so the port is read
        // back from the socket, not from the argument.
        return ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    /// <summary>Starts the service beside the demo web service and prints its port and pin.</summary>
    public static PcChannelService StartBeside(Action<string> log)
    {
        var service = new PcChannelService(log);
        int port = service.Start();
        log("DemoWeb PC channel serving https on 127.0.0.1:" + port + " certificate sha256 " + service.Fingerprint);
        // The caller owns the service: it keeps accepting until Dispose.
        return service;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose triggers this exit by cancelling the token and stopping the listener; a
            // socket error ends the loop as well.
            try { client = await _listener!.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        // Here _ is a real variable, not a discard, so the socket closes on every way out.
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // The 30 seconds cover the whole connection, from handshake to last write, so a silent
        // client cannot hold its task longer.
        timeout.CancelAfter(TimeSpan.FromSeconds(30));
        try
        {
            using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, timeout.Token);
            var (method, path, headers, body) = await ReadRequest(tls, timeout.Token);
            // No method means the peer closed before the header ended or the request line was
            // malformed; the connection closes unanswered and unrecorded.
            if (method == null) return;
            // The prefix test also admits a suffix such as "; charset=utf-8". Other content types
            // give no fields, but Answer still receives the raw body.
            var fields = headers.GetValueOrDefault("content-type", "").StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal)
                ? ParseForm(body) : [];
            // Recorded before answering, so refused, unknown and non-POST requests are in the
            // queue too.
            Requests.Enqueue((path!, fields, headers));
            var (status, answer, what) = method == "POST" ? Answer(path!, fields, headers, body) : (405, "method not allowed", "not a POST");
            _log("PC " + method + " " + path + " -> " + status + " (" + what + ")");
            // Content-Length must count bytes, not characters: a four-character Chinese name takes
            // 12 bytes in UTF-8.
            var payload = Encoding.UTF8.GetBytes(answer);
            var head = "HTTP/1.1 " + status + (status == 200 ? " OK" : " Error") + "\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: "
                       + payload.Length + "\r\nConnection: close\r\n\r\n";
            await tls.WriteAsync(Encoding.ASCII.GetBytes(head), timeout.Token);
            await tls.WriteAsync(payload, timeout.Token);
            await tls.FlushAsync(timeout.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or System.Security.Authentication.AuthenticationException) { }
    }

    /// <summary>The answer to one POST: status, body, and what it was (for the log).</summary>
    public static (int Status, string Body, string What) Answer(string path, Dictionary<string, string> f, Dictionary<string, string> headers, string body)
    {
        // Refusals keep HTTP status 200 and carry their result in the body; only an unknown path
        // gives 404.
        switch (path)
        {
            case PCChannalAPI.LoginPath:
            {
                string id = "", key = "";
                try
                {
                    using var doc = JsonDocument.Parse(PcTextWrap.Decode(f.GetValueOrDefault("data", "")));
                    id = doc.RootElement.GetProperty("openid").GetString() ?? "";
                    key = doc.RootElement.GetProperty("openkey").GetString() ?? "";
                }
                catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    // Covers bad wrapping, bad JSON, and a missing or non-string property; -2
                    // separates these from readable but wrong credentials, which get -1.
                    return (200, PcTextWrap.Encode("{\"ret\":-2,\"msg\":\"bad request\"}"), "login: unreadable");
                }
                // An unknown id and a wrong key get the same answer.
                if (Players.TryGetValue(id, out var p) && p.Key == key)
                    return (200, PcTextWrap.Encode(JsonSerializer.Serialize(new { ret = 0, uid = id, name = p.Name, is_new = p.IsNew }, s_json)), "login: " + p.Name);
                return (200, PcTextWrap.Encode("{\"ret\":-1,\"msg\":\"openkey wrong\"}"), "login refused");
            }
            case PCChannalAPI.DotPath:
                return (200, "ok", "tracking point " + f.GetValueOrDefault("key", "?"));
            case PCChannalAPI.LevelPath:
                return (200, "ok", "level " + f.GetValueOrDefault("level", "?"));
            case PCChannalAPI.FilterPath:
            {
                string text = f.GetValueOrDefault("text", "");
                string masked = text;
                // Each match becomes as many asterisks as it has characters, so the text keeps its
                // length. Words apply in list order to the already masked text, and none may be
                // empty, because Replace throws on an empty search string.
                foreach (var w in WebService.ShieldWords) masked = masked.Replace(w, new string('*', w.Length), StringComparison.Ordinal);
                return (200, JsonSerializer.Serialize(new { ret = 1, text_result_list_ = new[] { new { text = masked, level = masked == text ? 0 : 1 } } }, s_json), "word filter");
            }
            case PCChannalAPI.GoodsPath:
                // The token is six random bytes, written as 12 hexadecimal digits, and is not
                // stored.
                if (Players.TryGetValue(f.GetValueOrDefault("openid", ""), out var buyer) && buyer.Key == f.GetValueOrDefault("openkey", ""))
                    return (200, "/goods/token/" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)) + "?param=" + f.GetValueOrDefault("param", ""), "goods order " + f.GetValueOrDefault("param", ""));
                return (200, "{\"ret\":-1}", "goods order refused");
            case PCChannalAPI.ReportPath:
            {
                // The signature is computed over the body text as received, not the parsed fields,
                // so field order and escaping count.
                string expected = PcTextWrap.ReportSignature(body, DeploymentSettings.Get(DeploymentSettings.KeyPcReportSecret));
                bool ok = headers.GetValueOrDefault("signature", "") == expected;
                return (200, "{\"data\":{\"code\":" + (ok ? 200 : 401) + "}}", ok ? "activity report" : "activity report with a wrong signature");
            }
            default:
                return (404, "not found", "unknown address");
        }
    }

    static async Task<(string? Method, string? Path, Dictionary<string, string> Headers, string Body)> ReadRequest(Stream s, CancellationToken ct)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var head = new List<byte>(512);
        // Reading single bytes stops exactly at the blank line; a larger read could swallow the
        // start of the body, which is read separately below.
        var one = new byte[1];
        while (head.Count < 16384)
        {
            if (await s.ReadAsync(one, ct) == 0) return (null, null, headers, "");
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var request = lines[0].Split(' ');
        if (request.Length != 3) return (null, null, headers, "");
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // A length that is missing, unparsable, negative or above 1,048,576 counts as 0, which
        // leaves the body empty.
        int length = int.TryParse(headers.GetValueOrDefault("content-length", "0"), out int l) && l is >= 0 and <= 1 << 20 ? l : 0;
        var body = new byte[length];
        // A body cut short throws EndOfStreamException, an IOException, which Serve catches,
        // closing without an answer.
        await s.ReadExactlyAsync(body, ct);
        string path = request[1];
        int q = path.IndexOf('?');
        // The query is dropped so that Answer can match exact paths: "/a?b=1" becomes "/a".
        return (request[0], q < 0 ? path : path[..q], headers, Encoding.UTF8.GetString(body));
    }

    static Dictionary<string, string> ParseForm(string form)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in form.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            // Plus signs become spaces before unescaping, so an escaped plus survives: "a+b%2Bc"
            // gives "a b+c".
            string k = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
            string v = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            // The first of duplicate names wins, and a name without "=" gets an empty value.
            values.TryAdd(k, v);
        }
        return values;
    }

    /// <summary>
    /// Cancelling comes first, so the loop and open connections are told to end before the listener
    /// and certificate go; it does not wait for them to finish.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener?.Stop();
        _certificate.Dispose();
    }
}

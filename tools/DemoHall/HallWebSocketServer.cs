// The demo game hall's websocket service on loopback: accepts the game at "/websocket/" + its
// open id, greets it with a text message, records every text message it sends (purchase and
// exit commands) and answers each purchase command with its result. Other paths are answered 404.
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace DemoHall;

public sealed class HallWebSocketServer : IDisposable
{
    public const string Welcome = "{\"cmd\":\"welcome\"}";
    public const string PayDone = "{\"cmd\":\"pay_result\",\"result\":\"success\"}";
    public const string VipDone = "{\"cmd\":\"vip_result\",\"result\":\"success\"}";

    /// <summary>
    /// Set from construction so that Dispose has a listener to stop even if Start was never called;
    /// Start puts the bound one in its place.
    /// </summary>
    TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// A concurrent queue because each connection adds from its own task while the host may be
    /// reading, as the hall program does for its final count.
    /// </summary>
    public readonly ConcurrentQueue<string> Received = new();
    public readonly ConcurrentQueue<string> OpenIds = new();

    /// <summary>
    /// Port 0 lets the system pick a free port, so callers must use the returned number, which is
    /// read from the bound socket.
    /// </summary>
    public int Start(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
        return ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose cancels the token and stops the listener; either one surfaces here as one of
            // these exceptions and ends the loop quietly.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a client that is slow in its handshake does not keep the next one
            // from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out of the method, including the 404 and the
        // swallowed exceptions.
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            var (path, key) = await ReadHandshake(stream);
            const string prefix = "/websocket/";
            if (key == null || path == null || !path.StartsWith(prefix, StringComparison.Ordinal))
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                return;
            }
            // The open id is the rest of the path with its percent escapes decoded:
            // "/websocket/a%20b" gives "a b".
            OpenIds.Enqueue(Uri.UnescapeDataString(path[prefix.Length..]));
            // The websocket standard's proof that the server read the key: the client drops the
            // connection if this value does not match its own.
            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n"));
            // CreateFromStream does no HTTP itself, so the 101 answer must already have been
            // written to the stream.
            using var ws = WebSocket.CreateFromStream(stream, isServer: true, subProtocol: null, keepAliveInterval: TimeSpan.FromSeconds(30));
            await ws.SendAsync(Encoding.UTF8.GetBytes(Welcome), WebSocketMessageType.Text, true, _stop.Token);
            var buffer = new byte[65536];
            while (ws.State == WebSocketState.Open)
            {
                var r = await ws.ReceiveAsync(buffer, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
                    return;
                }
                if (!r.EndOfMessage) continue;
                string text = Encoding.UTF8.GetString(buffer, 0, r.Count);
                Received.Enqueue(text);
                // The text is compared by its beginning and not parsed, so "cmd" must come first
                // and without spaces. The closing quote is part of the match: "pay_x" is not taken
                // for "pay". Other messages are recorded but get no answer.
                string? answer = text.StartsWith("{\"cmd\":\"pay\"", StringComparison.Ordinal) ? PayDone
                    : text.StartsWith("{\"cmd\":\"buy_vip\"", StringComparison.Ordinal) ? VipDone : null;
                if (answer != null) await ws.SendAsync(Encoding.UTF8.GetBytes(answer), WebSocketMessageType.Text, true, _stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Reads one byte at a time so as to stop exactly after the blank line; bytes read beyond it
    /// would be missing from the websocket that takes over the same stream.
    /// </summary>
    static async Task<(string? Path, string? Key)> ReadHandshake(NetworkStream stream)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (sb.Length < 8192 && !sb.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // The client closed before finishing its headers; the two nulls send Serve down its
            // 404 branch.
            if (await stream.ReadAsync(one) == 0) return (null, null);
            sb.Append((char)one[0]);
        }
        var lines = sb.ToString().Split("\r\n");
        var request = lines[0].Split(' ');
        // "GET /websocket/x HTTP/1.1" gives "/websocket/x"; another method or a line without a
        // path gives null.
        string? path = request.Length >= 2 && request[0] == "GET" ? request[1] : null;
        string? key = null;
        foreach (var line in lines)
            if (line.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase)) key = line["Sec-WebSocket-Key:".Length..].Trim();
        return (path, key);
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept and the receives of open connections; their tasks are
        // not waited for.
        _stop.Cancel();
        _listener.Stop();
    }
}

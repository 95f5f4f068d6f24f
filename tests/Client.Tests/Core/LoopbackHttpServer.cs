/*
 * Lets a test see which requests a client really sends, without leaving the machine. The
 * constructor starts listening and runs AcceptLoop in the background, which hands a connection to
 * Serve on a task of its own. Serve reads the request head, puts its target in Targets and
 * answers; the test polls that queue from its own thread, hence the concurrent type. Dispose
 * cancels the token, which ends the loop and pending reads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Core;

/// <summary>A minimal HTTP server on 127.0.0.1 and a free port: records the request target of
/// every request before answering "200 OK" with an empty body.</summary>
sealed class LoopbackHttpServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    public ConcurrentQueue<string> Targets { get; } = new();

    public LoopbackHttpServer()
    {
        // Has to come before Host is read: port 0 becomes a real port number only once the
        // listener is bound.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Host => "127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                // The head may arrive in several reads, so text is collected until the blank line
                // that ends it.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var requestLine = head.ToString()[..head.ToString().IndexOf("\r\n", StringComparison.Ordinal)];
                // "GET /a?b=1 HTTP/1.1" gives "/a?b=1".
                Targets.Enqueue(requestLine.Split(' ')[1]);
                var answer = "HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();
                await stream.WriteAsync(answer, _stop.Token);
            }
            catch { /* the client went away */ }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

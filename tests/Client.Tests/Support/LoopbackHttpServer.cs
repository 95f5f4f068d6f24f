using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 and a free port for one test. The reply to the
/// n-th request (from 0) is chosen by a function: an answer, a dropped connection, or no answer
/// at all; without one every request is answered "200" with an empty body. Every request's method
/// and target are recorded before it is answered.</summary>
sealed class LoopbackHttpServer : IDisposable
{
    public abstract record Reply;
    public sealed record Answer(int Status, string Body) : Reply;
    public sealed record Drop : Reply;
    public sealed record Hang : Reply;

    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly Func<int, string, Reply> m_reply;
    readonly CancellationTokenSource m_stop = new();
    int m_count;
    public readonly ConcurrentQueue<(string method, string target)> Requests = new();
    public int Port { get; }
    public string Base => "http://127.0.0.1:" + Port;
    /// <summary>host:port, as the deployment settings name a service.</summary>
    public string Host => "127.0.0.1:" + Port;
    /// <summary>The request targets in the order they came.</summary>
    public IEnumerable<string> Targets => Requests.Select(r => r.target);

    public LoopbackHttpServer(Func<int, string, Reply>? reply = null)
    {
        m_reply = reply ?? ((_, _) => new Answer(200, ""));
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    async Task AcceptLoop()
    {
        try
        {
            while (!m_stop.IsCancellationRequested)
            {
                var c = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                _ = Task.Run(() => Serve(c));
            }
        }
        catch (Exception) { }
    }

    async Task Serve(TcpClient c)
    {
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var head = new StringBuilder();
            var buf = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n"))
            {
                if (await s.ReadAsync(buf, m_stop.Token) == 0) return;
                head.Append((char)buf[0]);
            }
            var line = head.ToString().Split("\r\n")[0].Split(' ');
            int n = Interlocked.Increment(ref m_count) - 1;
            var reply = m_reply(n, line[1]);
            Requests.Enqueue((line[0], line[1]));
            switch (reply)
            {
                case Answer a:
                    var body = Encoding.UTF8.GetBytes(a.Body);
                    var text = $"HTTP/1.1 {a.Status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                    await s.WriteAsync(Encoding.ASCII.GetBytes(text), m_stop.Token);
                    await s.WriteAsync(body, m_stop.Token);
                    break;
                case Drop:
                    // A response cut short: the client cannot mistake it for a stale pooled
                    // connection and quietly retry it.
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc"), m_stop.Token);
                    await s.FlushAsync(m_stop.Token);
                    c.Client.LingerState = new LingerOption(true, 0);
                    break;
                case Hang:
                    await Task.Delay(Timeout.Infinite, m_stop.Token);
                    break;
            }
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}

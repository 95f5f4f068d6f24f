using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using CSubpackageRequest;
using Engine;

namespace Client.Tests.Update;

/// <summary>The socket download client against a raw HTTP peer on loopback; the owner's routine runs
/// on a component stepped by the frame driver.</summary>
[Collection("Engine")]
public sealed class SubPackageRequestTests : IDisposable
{
    sealed class Host : Behaviour { }

    readonly FrameDriver m_driver = new(1f / 30f);
    readonly Host m_host = new GameObject("downloads").AddComponent<Host>();
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentQueue<string> m_requests = new();
    readonly ConcurrentQueue<string> m_errors = new();
    readonly List<Thread> m_serverThreads = [];
    int m_accepts;
    // Set when the test ends: peers that keep a connection open wait for it.
    readonly ManualResetEventSlim m_ending = new();
    CSubPackageRequest? m_client;

    public SubPackageRequestTests()
    {
        m_listener.Start();
        Engine.Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string m, string s, LogType t) { if (t == LogType.Error) m_errors.Enqueue(m); }

    int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;
    string Base => "http://127.0.0.1:" + Port;

    public void Dispose()
    {
        Engine.Debug.LogMessageReceived -= OnLog;
        m_ending.Set();
        m_client?.Release();
        m_listener.Stop();
        foreach (var t in m_serverThreads) t.Join(10000);
        ClientServices.Current.Clock = SystemWallClock.Instance;
    }

    /// <summary>Serves connections one after another; for each request read up to its blank line,
    /// `respond` writes the answer and returns false to close the connection.</summary>
    void Serve(Func<NetworkStream, string, bool> respond, int connections = 1)
    {
        var thread = new Thread(() =>
        {
            try
            {
                for (int c = 0; c < connections; c++)
                {
                    using var tcp = m_listener.AcceptTcpClient();
                    Interlocked.Increment(ref m_accepts);
                    var stream = tcp.GetStream();
                    while (true)
                    {
                        var request = ReadRequest(stream);
                        if (request is null) break;
                        m_requests.Enqueue(request);
                        if (!respond(stream, request)) break;
                    }
                }
            }
            catch (Exception) { /* listener stopped or peer gone */ }
        }) { IsBackground = true };
        m_serverThreads.Add(thread);
        thread.Start();
    }

    static string? ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        while (bytes.Count < 4 || !(bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            int b = stream.ReadByte();
            if (b < 0) return null;
            bytes.Add((byte)b);
        }
        return Encoding.Latin1.GetString(bytes.ToArray());
    }

    static void Write(NetworkStream stream, string text) => Write(stream, Encoding.Latin1.GetBytes(text));
    static void Write(NetworkStream stream, byte[] data) { stream.Write(data); stream.Flush(); }

    /// <summary>Runs one download routine on the component, stepping frames until its callback came.</summary>
    (bool done, string error, int length, byte[] body) Download(string url, int timeoutMs = 20000, Action? eachStep = null)
    {
        m_client ??= new CSubPackageRequest("127.0.0.1", Port);
        object? got = null;
        m_host.StartRoutine(m_client.RequestDownload(url, p => got = p, "param"));
        Assert.True(m_client.isLoading);
        var end = Environment.TickCount64 + timeoutMs;
        while (got is null)
        {
            Assert.True(Environment.TickCount64 < end, "timed out waiting for " + url);
            m_driver.Step();
            eachStep?.Invoke();
            Thread.Sleep(2);
        }
        Assert.Equal("param", got);
        Assert.False(m_client.isLoading);
        Assert.Equal(url, m_client.url);
        var body = m_client.isDone ? m_client.bytes![..m_client.fileLength] : [];
        var result = (m_client.isDone, m_client.error, m_client.fileLength, body);
        m_client.Dispose();
        return result;
    }

    [Fact]
    public void A_name_with_a_CR_LF_is_refused_and_injects_no_header_or_second_request()
    {
        Serve((s, req) =>
        {
            Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok");
            return true;
        });
        var hostile = Download(Base + "/files/a.bin HTTP/1.1\r\nHost: evil\r\n\r\nGET /files/b.bin");
        Assert.False(hostile.done);
        Assert.StartsWith("refused address with a control character", hostile.error);
        Assert.Contains(m_errors, e => e.Contains("\\u000d\\u000a"));

        // The link is still good for a plain name, and it was the only request the peer saw.
        var plain = Download(Base + "/files/c.bin");
        Assert.Equal((true, 2), (plain.done, plain.length));
        Assert.Equal(["GET " + Base + "/files/c.bin HTTP/1.1\r\nHost: 127.0.0.1:" + Port + "\r\n\r\n"], m_requests);
    }

    [Fact]
    public void Sends_the_exact_request_takes_a_body_over_several_writes_and_reuses_the_connection()
    {
        var first = new byte[150_000];
        new Random(7).NextBytes(first);
        Serve((s, req) =>
        {
            if (req.Contains("/a.bin"))
            {
                // Header split inside its blank line, then the body in uneven pieces.
                Write(s, "HTTP/1.1 200 OK\r\nContent-Type: x\r\nContent-Length: " + first.Length + "\r\n\r");
                Thread.Sleep(60);
                Write(s, "\n");
                Write(s, first[..10]);
                Thread.Sleep(60);
                Write(s, first[10..100_000]);
                Thread.Sleep(60);
                Write(s, first[100_000..]);
            }
            else Write(s, "HTTP/1.1 404 Not Found\r\nContent-Length: 5\r\n\r\nmiss!");
            return true;
        });

        var a = Download(Base + "/files/a.bin");
        Assert.Equal((true, "", first.Length), (a.done, a.error, a.length));
        Assert.Equal(first, a.body);

        var b = Download(Base + "/files/b.txt");
        Assert.Equal((true, "", 5), (b.done, b.error, b.length));
        Assert.Equal("miss!", Encoding.ASCII.GetString(b.body));

        Assert.Equal(1, m_accepts);
        Assert.Equal(
            ["GET " + Base + "/files/a.bin HTTP/1.1\r\nHost: 127.0.0.1:" + Port + "\r\n\r\n",
             "GET " + Base + "/files/b.txt HTTP/1.1\r\nHost: 127.0.0.1:" + Port + "\r\n\r\n"],
            m_requests.ToArray());
    }

    [Fact]
    public void A_server_that_closes_early_times_out_and_the_next_request_reconnects()
    {
        int n = 0;
        Serve((s, req) =>
        {
            if (n++ == 0) { Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly ten.."); return false; }
            Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 3\r\n\r\nyes");
            return true;
        }, connections: 2);

        // The client's clock moves 100 ms a frame, so the 5001 ms without bytes pass at once.
        var clock = new FakeWallClock().Install();
        var started = clock.UtcNow;
        var a = Download(Base + "/x", eachStep: () => clock.AdvanceMs(100));
        Assert.False(a.done);
        Assert.Equal("CSubPackageSocket Error TimeOut by can read!", a.error);
        Assert.True((clock.UtcNow - started).TotalMilliseconds >= 5001);
        Assert.Contains(m_errors, e => e.Contains("TimeOut by can read!"));

        var b = Download(Base + "/y");
        Assert.Equal((true, "", "yes"), (b.done, b.error, Encoding.ASCII.GetString(b.body)));
        Assert.Equal(2, m_accepts);
    }

    [Theory]
    [InlineData("Content-Length: 20971521\r\n\r\n", "larger than the file buffer")]
    [InlineData("Content-Length: 99999999999\r\n\r\n", "not a valid length")]
    [InlineData("Content-Length: -4\r\n\r\n", "not a valid length")]
    [InlineData("Content-Length: ten\r\n\r\n", "not a valid length")]
    public void A_length_the_buffer_cannot_hold_or_that_is_no_length_ends_with_an_error(string header, string why)
    {
        Serve((s, req) => { Write(s, "HTTP/1.1 200 OK\r\n" + header + "abc"); return true; });
        var r = Download(Base + "/big", timeoutMs: 4000); // well before the 5 s time-out
        Assert.False(r.done);
        Assert.StartsWith("CSubPackageSocket Error : ", r.error);
        Assert.Contains(why, r.error);
        Assert.Contains(m_errors, e => e.Contains(why));
    }

    [Fact]
    public void A_header_without_end_is_refused_once_it_outgrows_the_header_limit()
    {
        // Header lines keep coming (each resets the blank-line search), so the peer is never idle.
        Serve((s, req) =>
        {
            Write(s, "HTTP/1.1 200 OK\r\n");
            var line = Encoding.ASCII.GetBytes("X-Pad: " + new string('p', 1000) + "\r\n");
            for (int i = 0; i < 200; i++) Write(s, line);
            m_ending.Wait(10000);
            return false;
        });
        var r = Download(Base + "/endless", timeoutMs: 4000);
        Assert.False(r.done);
        Assert.StartsWith("CSubPackageSocket Error : ", r.error);
        Assert.Contains("header has no end", r.error);
    }

    [Fact]
    public void A_second_request_while_one_is_in_flight_fails_both()
    {
        Serve((s, req) => { Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nab"); m_ending.Wait(10000); return false; });
        m_client = new CSubPackageRequest("127.0.0.1", Port);
        var calls = new List<object?>();
        m_host.StartRoutine(m_client.RequestDownload(Base + "/1", p => calls.Add(p), 1));
        var end = Environment.TickCount64 + 10000;
        while (m_requests.IsEmpty) { Assert.True(Environment.TickCount64 < end); m_driver.Step(); Thread.Sleep(2); }
        Thread.Sleep(100);
        m_host.StartRoutine(m_client.RequestDownload(Base + "/2", p => calls.Add(p), 2));
        m_driver.Step(3);
        Assert.Equal([2, 1], calls.Cast<int>().ToArray());
        Assert.Equal("CSubPackageSocket Error Duplicate RequestDownload !", m_client.error);
    }

    [Fact]
    public void The_default_port_is_80()
    {
        Assert.Equal(80, CSubPackageRequest.DefaultPort);
        Assert.Equal("127.0.0.1:8080", CSubPackageRequest.HostOf("https://127.0.0.1:8080/a/b"));
        Assert.Equal("", CSubPackageRequest.HostOf("nohost"));
    }
}

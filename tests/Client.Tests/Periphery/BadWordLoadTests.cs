/*
 * Checks how the bad-word list is loaded, from a local file or from a web service, into the word
 * store. Each test puts its own functions into BadWordSources, calls InitWord on a checker and
 * then steps frames until the routine it started has ended. StartRoutine is replaced by a version
 * that wraps the routine in Tracked, which is how Run knows when to stop. Only then are the store,
 * the log or the request examined. OneShotHttpServer plays the web service on loopback.
 */
using System.Collections;
using Engine;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Periphery;

// The loading seams and the word store are process-wide: these tests run one at a time.
[CollectionDefinition("BadWordLoad", DisableParallelization = true)]
public class BadWordLoadCollection { }

[Collection("BadWordLoad")]
public class BadWordLoadTests
{
    readonly List<Tracked> m_started = [];
    readonly FrameDriver m_driver = new();
    readonly BadWordSources m_sources = new();

    // Routines run on the default host; the list records what was started.
    public BadWordLoadTests()
    {
        ClientComposition.Compose();
        // Wraps the routine before it is run, so m_started counts the starts and its entries show
        // when loading is over.
        m_sources.StartRoutine = r => { var t = new Tracked(r); m_started.Add(t); CBadWordLoader.Run(t); };
    }

    /// <summary>A routine that tells when it has ended.</summary>
    sealed class Tracked(IEnumerator inner) : IEnumerator
    {
        public bool Ended;
        public object? Current => inner.Current;
        /// <summary>
        /// Ended is set when the inner routine returns false. If the inner MoveNext throws, Ended
        /// stays false and Run can only leave through an exception.
        /// </summary>
        public bool MoveNext() { bool more = inner.MoveNext(); if (!more) Ended = true; return more; }
        public void Reset() => inner.Reset();
    }

    // Steps frames until the started routine has ended; returns how many frames that took.
    int Run(Tracked routine, bool waitsForNetwork = false)
    {
        int start = Time.FrameCount;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!routine.Ended)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("routine did not end");
            m_driver.Step();
            // The reply arrives in real time, not frame time; without the pause the loop would
            // spin through a great many frames while waiting.
            if (waitsForNetwork) Thread.Sleep(1);
        }
        return Time.FrameCount - start;
    }

    /// <summary>
    /// The store outlives a single test, so a random tail of eight hex digits keeps words loaded by
    /// one test from matching in another.
    /// </summary>
    static string Unique(string tag) => tag + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public void LocalListLoadsOverFramesUpToTheLineLimit()
    {
        // 25000 lines: a BOM, an empty first line, CR, LF and CRLF endings.
        string prefix = Unique("w");
        var sb = new StringBuilder("\uFEFF\n");
        for (int i = 1; i < 25000; i++) sb.Append(prefix).Append(i).Append('#').Append(i % 3 == 0 ? "\r\n" : i % 3 == 1 ? "\n" : "\r");
        string? askedName = null, askedExt = null;
        m_sources.LoadLocalBytes = (n, e) => { askedName = n; askedExt = e; return Encoding.UTF8.GetBytes(sb.ToString()); };

        var checker = new CBadWordChecker { Sources = m_sources };
        checker.InitWord(true);
        checker.InitWord(true);                     // already requested: nothing more
        Assert.Single(m_started);
        int frames = Run(m_started[0]);

        Assert.Equal(("public/txt_BadWord", ".txt"), (askedName, askedExt));
        // 40 frames of 500 lines make 20000 lines.
        Assert.Equal(40, frames);                   // a hand-over after every 500 lines
        Assert.True(checker.HasBadWord("x" + prefix + "1#y"));              // line after the empty one
        Assert.True(checker.HasBadWord(prefix + "20000#"));                 // line 20001
        Assert.False(checker.HasBadWord(prefix + "20001#"));                // line 20002: past the limit
        Assert.Equal("a" + new string('*', (prefix + "7#").Length) + "b", checker.replaceBadWord("a" + prefix + "7#b"));
    }

    [Fact]
    public void MissingLocalListLogsAndIsNotRetried()
    {
        using var log = new LogCapture();
        // Null stands for a missing file. The load still counts as done: IsInited is true and a
        // second InitWord starts no further routine.
        m_sources.LoadLocalBytes = (_, _) => null;
        var checker = new CBadWordChecker { Sources = m_sources };
        checker.InitWord(true);
        Run(m_started[0]);
        Assert.True(log.HasError("非法词库加载失败，本地配置不存在"));
        checker.InitWord(true);
        Assert.Single(m_started);
        Assert.True(checker.IsInited);
    }

    [Fact]
    public void WebListLoadsFromTheService()
    {
        string word = Unique("web");
        using var server = new OneShotHttpServer("200 OK", Encoding.UTF8.GetBytes("\r\n" + word + "\r\nother" + word + "\r\n"));
        m_sources.ListUrl = () => server.Url + "/kx/shield_word";
        // Without the true argument the list comes from ListUrl. The words are then looked up in
        // the shared KPBadWordMgr instance, not through the checker.
        new CBadWordChecker { Sources = m_sources }.InitWord();
        Run(m_started[0], waitsForNetwork: true);
        // The first 19 characters cover the method and path, leaving whatever follows the path
        // unchecked.
        Assert.Equal("GET /kx/shield_word", server.RequestLine?[..19]);
        Assert.True(KPBadWordMgr.GetInstance().HasBadWord("[" + word + "]"));
        Assert.True(KPBadWordMgr.GetInstance().HasBadWord("other" + word));
    }

    /// <summary>
    /// Both an error status with a body and a success status with an empty body must count as
    /// failure.
    /// </summary>
    [Theory]
    [InlineData("500 Internal Server Error", "x")]
    [InlineData("200 OK", "")]
    public void FailedWebRequestLogsTheAddress(string status, string body)
    {
        using var server = new OneShotHttpServer(status, Encoding.UTF8.GetBytes(body));
        string url = server.Url + "/kx/shield_word";
        m_sources.ListUrl = () => url;
        using var log = new LogCapture();
        new CBadWordChecker { Sources = m_sources }.InitWord();
        Run(m_started[0], waitsForNetwork: true);
        Assert.True(log.HasError("非法词库加载失败，请求后台失败：" + url));
    }
}

/// <summary>An HTTP server on loopback that answers one request with a fixed status and body.</summary>
sealed class OneShotHttpServer : IDisposable
{
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly Task m_task;
    /// <summary>
    /// Set before the reply is written, so it is filled in by the time a client has received the
    /// answer.
    /// </summary>
    public string? RequestLine;

    public OneShotHttpServer(string status, byte[] body)
    {
        m_listener.Start();
        m_task = Task.Run(async () =>
        {
            using var client = await m_listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
            RequestLine = await reader.ReadLineAsync();
            // Reads the headers up to the blank line that ends them; a request body would not be
            // read.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head);
            await stream.WriteAsync(body);
            await stream.FlushAsync();
        });
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)m_listener.LocalEndpoint).Port;

    public void Dispose()
    {
        // Waits for the reply to finish before the listener stops, and swallows an error from the
        // server task. If no client ever connected, this takes the full 30 seconds.
        try { m_task.Wait(TimeSpan.FromSeconds(30)); } catch { }
        m_listener.Stop();
    }
}

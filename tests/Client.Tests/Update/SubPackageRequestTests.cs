/*
 * Exercises the socket download client end to end over loopback: a fixture HTTP server plays
 * scripted answers while the client's routine advances as the frame driver is stepped. Download is
 * the usual path: it starts a routine, steps frames until the callback comes, copies the outcome
 * and disposes the request so that the same client can serve the next one. Tests that need a
 * request caught halfway start the routine themselves and wait on the received count. Time-outs
 * follow a manual clock rather than frames, so a test decides when they fire. DownloadRaw swaps
 * the fixture server for a bare listener when the answer must be given byte for byte.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using CSubpackageRequest;
using Engine;
using static Client.Tests.Update.FixtureHttpServer;

namespace Client.Tests.Update;

/// <summary>The socket download client against a lying HTTP peer on loopback; the owner's routine
/// runs on a component stepped by the frame driver.</summary>
[Collection("Engine")]
public sealed class SubPackageRequestTests : IDisposable
{
    sealed class Host : Behaviour { }

    readonly FrameDriver m_driver = new(1f / 30f);
    readonly Host m_host = new GameObject("downloads").AddComponent<Host>();
    readonly FixtureHttpServer m_server = new();
    readonly ManualDownloadClock m_clock = new();
    readonly ConcurrentQueue<string> m_errors = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no leftover file can upset a File.Exists check.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "sockdl_" + Guid.NewGuid().ToString("N"));
    CSubPackageRequest? m_client;

    public SubPackageRequestTests()
    {
        Directory.CreateDirectory(m_dir);
        // The event is static and outlives this instance; without the matching removal in Dispose,
        // handlers would pile up and record the errors of later tests.
        Engine.Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string m, string s, LogType t) { if (t == LogType.Error) m_errors.Enqueue(m); }

    public void Dispose()
    {
        // Unhooked before the teardown below, so errors logged while closing are not recorded. The
        // client is released before its server goes, and is null when a test never used Client.
        Engine.Debug.LogMessageReceived -= OnLog;
        m_client?.Release();
        m_server.Dispose();
        // A file still held open must not turn a passed test into a failure, so an IOException
        // here is dropped.
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Created on first use and then kept, so successive downloads in one test share a client and
    /// can share its connection.
    /// </summary>
    CSubPackageRequest Client => m_client ??= CSubPackageRequest.ForAddress(m_server.Base + "/", m_clock);

    /// <summary>Runs one download routine, stepping frames until its callback came.</summary>
    (bool done, string error, int length, byte[] body) Download(string url, string? file = null)
    {
        // Null means that the callback has not come yet, which works because the value passed
        // through the routine, "param", is not null.
        object? got = null;
        m_host.StartRoutine(Client.RequestDownload(url, p => got = p, "param", file));
        // No frame has been stepped yet: the client must count as loading as soon as the routine
        // is started.
        Assert.True(Client.isLoading);
        Assert.True(DownloadPump.Until(m_driver, () => got is not null), "no callback for " + url);
        Assert.Equal("param", got);
        Assert.False(Client.isLoading);
        Assert.Equal(url, Client.url);
        // The buffer may be longer than the body, hence the cut at fileLength. Slicing an array
        // copies it, so the result survives Dispose and the next download. A failed or file-bound
        // download gives an empty array.
        var body = Client.isDone && file == null ? Client.bytes![..Client.fileLength] : [];
        var result = (Client.isDone, Client.error, Client.fileLength, body);
        Client.Dispose();
        return result;
    }

    /// <summary>
    /// Lie declares a length of 3 but sends more, so the client must take "one" and leave the rest
    /// unread on the socket. If it read further and dropped the surplus, the request for c would
    /// wait for an answer that the server does not send.
    /// </summary>
    [Fact]
    public void Sends_the_exact_request_to_the_written_port_and_reuses_the_connection_without_reading_ahead()
    {
        var first = new byte[150_000];
        new Random(7).NextBytes(first);
        m_server.Set("/files/a.bin", first);
        // The answer to b carries the answer to c behind it; c's own request is not answered.
        m_server.Set("/files/b.txt", Answer.Lie(Encoding.ASCII.GetBytes("one" + "HTTP/1.1 200 OK\r\nContent-Length: 3\r\n\r\ntwo"), 3));
        m_server.Set("/files/c.txt", Answer.Nothing());

        var a = Download(m_server.Base + "/files/a.bin");
        Assert.Equal((true, "", first.Length), (a.done, a.error, a.length));
        Assert.Equal(first, a.body);
        var b = Download(m_server.Base + "/files/b.txt");
        Assert.Equal((true, "", "one"), (b.done, b.error, Encoding.ASCII.GetString(b.body)));
        var c = Download(m_server.Base + "/files/c.txt");
        Assert.Equal((true, "", "two"), (c.done, c.error, Encoding.ASCII.GetString(c.body)));

        Assert.Equal(1, m_server.Connections);
        // The request line carries the full address, host and port included, not just the path.
        Assert.Equal(m_server.Base + "/files/a.bin", m_server.Targets.First());
        Assert.Equal(("127.0.0.1", m_server.Port), CSubPackageRequest.ServerOf(m_server.Base + "/x"));
    }

    /// <summary>
    /// The last value of each row is text that the client's error must contain. 20971521 is 20 *
    /// 1024 * 1024 + 1, one byte over a 20 MiB buffer.
    /// </summary>
    public static TheoryData<string, Answer, string> Failures => new()
    {
        { "404 error page", Answer.Status(404, "<html>missing</html>"), "404" },
        { "500 error page", Answer.Status(500), "500" },
        { "redirect", Answer.Redirect("/loop"), "302" },
        { "no length", Answer.NoLength(Encoding.ASCII.GetBytes("abc")), "Content-Length" },
        { "reset mid-body", Answer.Reset(new byte[5000], 1000), "closed the connection" },
        { "too long for the buffer", Answer.Lie([1, 2, 3], 20971521), "larger than the file buffer" },
        { "length not a number", Answer.Lie([1, 2, 3], -4), "not a valid length" },
    };

    /// <summary>
    /// Every row is served at /loop, and the redirect row points back to /loop, so a client that
    /// followed it would push the request count above 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Anything_but_a_complete_2xx_answer_is_an_error_at_once_and_never_content(string what, Answer answer, string why)
    {
        m_server.Set("/loop", answer);
        // Bodies go to a file, except where the in-memory buffer's limit is the point.
        var file = Path.Combine(m_dir, "f.part");
        // The row is picked by its expected text: a null file sends the body to memory, where the
        // size limit applies. Rewording that message without "buffer" would send the row to a file
        // instead.
        var r = Download(m_server.Base + "/loop", why.Contains("buffer") ? null : file);
        Assert.False(r.done, what);
        Assert.StartsWith("CSubPackageSocket Error", r.error);
        Assert.Contains(why, r.error);
        Assert.False(File.Exists(file), what + ": a failed body stays on disk");
        Assert.Equal(1, m_server.Count("/loop")); // no redirect followed, nothing retried here
        // The client is fine for the next request.
        m_server.Set("/ok", "fine");
        Assert.Equal((true, "fine"), (Download(m_server.Base + "/ok").done, "fine"));
    }

    [Fact]
    public void An_empty_body_completes_at_once_and_a_file_body_is_streamed_with_its_md5()
    {
        m_server.Set("/empty", "");
        var e = Download(m_server.Base + "/empty");
        // A declared length of zero counts as success with no body to wait for, not as a missing
        // answer.
        Assert.Equal((true, "", 0), (e.done, e.error, e.length));

        var data = new byte[300_000];
        new Random(3).NextBytes(data);
        m_server.Set("/big.bin", data);
        var file = Path.Combine(m_dir, "big.part");
        var r = Download(m_server.Base + "/big.bin", file);
        Assert.Equal((true, "", data.Length), (r.done, r.error, r.length));
        Assert.Equal(data, File.ReadAllBytes(file));
        // Read after Download has disposed the request, so Dispose must leave bodyMd5 in place.
        // The digest is compared as lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data)), Client.bodyMd5);
    }

    /// <summary>
    /// Starts the routine by hand, because Download would step towards a callback that cannot come
    /// until the clock is moved.
    /// </summary>
    [Fact]
    public void A_download_that_stops_delivering_ends_after_the_idle_time_out_of_the_clock()
    {
        m_server.Set("/slow", Answer.Stall(new byte[100], 10));
        object? got = null;
        m_host.StartRoutine(Client.RequestDownload(m_server.Base + "/slow", p => got = p, 1));
        // The peer sends 10 of 100 bytes and goes quiet. Waiting for those 10 first makes the
        // silence start from a known point.
        Assert.True(DownloadPump.Until(m_driver, () => Client.received == 10));
        m_driver.Step(200); // frames alone do not end it: the clock has not moved
        Assert.Null(got);
        // Advancing by exactly the limit must be enough, so the comparison has to include
        // equality.
        m_clock.Advance(CSubPackageSocket.IDLE_TIMEOUT_MS);
        Assert.True(DownloadPump.Until(m_driver, () => got is not null));
        Assert.Equal("CSubPackageSocket Error TimeOut by can not read!", Client.error);
        Assert.Contains(m_errors, x => x.Contains("TimeOut by can not read!"));
    }

    [Fact]
    public void A_name_with_a_CR_LF_is_refused_and_injects_no_header_or_second_request()
    {
        m_server.Set("/files/c.bin", "ok");
        // Sent as written, this address would end the request line early and continue with a
        // header and a second GET.
        var hostile = Download(m_server.Base + "/files/a.bin HTTP/1.1\r\nHost: evil\r\n\r\nGET /files/b.bin");
        Assert.False(hostile.done);
        Assert.StartsWith("refused address with a control character", hostile.error);
        // The log shows the two characters as escapes, so the logged address cannot break the log
        // line.
        Assert.Contains(m_errors, e => e.Contains("\\u000d\\u000a"));
        // The link is still good for a plain name, and it was the only request the peer saw.
        var plain = Download(m_server.Base + "/files/c.bin");
        Assert.Equal((true, 2), (plain.done, plain.length));
        Assert.Equal([m_server.Base + "/files/c.bin"], m_server.Targets);
    }

    /// <summary>
    /// The port is that of the plain server, so a client that ignored the scheme would reach it and
    /// leave an entry in Targets.
    /// </summary>
    [Fact]
    public void A_secure_address_is_refused_and_nothing_is_sent()
    {
        var r = Download("https://127.0.0.1:" + m_server.Port + "/secret");
        Assert.False(r.done);
        Assert.Contains("secure addresses are not fetched", r.error);
        Assert.Empty(m_server.Targets);
    }

    [Fact]
    public void A_header_without_end_is_refused_once_it_outgrows_the_header_limit()
    {
        // Each line is 7 + 1000 + 2 = 1009 bytes, so 70 of them make 70,630 without the blank line
        // that ends a header. The peer then stays connected and the clock stands still, which
        // leaves the size limit as the cause of the error.
        var pad = string.Concat(Enumerable.Repeat("X-Pad: " + new string('p', 1000) + "\r\n", 70));
        var r = DownloadRaw("HTTP/1.1 200 OK\r\n" + pad);
        Assert.False(r.done);
        Assert.Contains("header has no end", r.error);
    }

    // A peer that answers every request with exactly these bytes and then holds the connection.
    (bool done, string error) DownloadRaw(string raw)
    {
        // Port 0 lets the system pick a free port, which is read back after Start.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new ManualResetEventSlim();
        var t = new Thread(() =>
        {
            // Stopping the listener makes a pending accept throw, and an exception that escapes a
            // thread ends the process, so it is swallowed here.
            try
            {
                using var tcp = listener.AcceptTcpClient();
                var s = tcp.GetStream();
                var buf = new byte[4096];
                // One byte is enough to know that the request has begun; the answer is not sent
                // before it.
                s.ReadExactly(buf, 0, 1);
                s.Write(Encoding.ASCII.GetBytes(raw));
                // Holds the connection open until the caller has its result; the 30 seconds bound
                // the thread's life if the signal never comes.
                stop.Wait(30000);
            }
            catch (Exception) { }
        }) { IsBackground = true };
        t.Start();
        var client = new CSubPackageRequest("127.0.0.1", port, m_clock);
        try
        {
            object? got = null;
            m_host.StartRoutine(client.RequestDownload("http://127.0.0.1:" + port + "/x", p => got = p, 1));
            Assert.True(DownloadPump.Until(m_driver, () => got is not null));
            return (client.isDone, client.error);
        }
        finally
        {
            stop.Set();
            client.Release();
            listener.Stop();
        }
    }

    [Fact]
    public void A_second_request_while_one_is_in_flight_fails_both()
    {
        m_server.Set("/1", Answer.Stall(new byte[10], 2));
        var calls = new List<object?>();
        m_host.StartRoutine(Client.RequestDownload(m_server.Base + "/1", p => calls.Add(p), 1));
        // Two received bytes prove that the first request is in flight before the second one
        // starts.
        Assert.True(DownloadPump.Until(m_driver, () => Client.received == 2));
        m_host.StartRoutine(Client.RequestDownload(m_server.Base + "/2", p => calls.Add(p), 2));
        m_driver.Step(3);
        // The refused second request reports first, then the one it broke; both callbacks come
        // within three frames.
        Assert.Equal([2, 1], calls.Cast<int>().ToArray());
        Assert.Equal("CSubPackageSocket Error Duplicate RequestDownload !", Client.error);
    }

    /// <summary>
    /// Brackets around an IPv6 host are dropped. A port that is not a number stays part of the name
    /// and 80 is used; without a scheme the name is empty.
    /// </summary>
    [Theory]
    [InlineData("http://example.org/a/b", "example.org", 80)]
    [InlineData("http://127.0.0.1:8080/a", "127.0.0.1", 8080)]
    [InlineData("http://[::1]:81/a", "::1", 81)]
    [InlineData("http://host:notaport/a", "host:notaport", 80)]
    [InlineData("nohost", "", 80)]
    public void The_port_is_the_one_written_after_the_host_or_80(string url, string server, int port) =>
        Assert.Equal((server, port), CSubPackageRequest.ServerOf(url));
}

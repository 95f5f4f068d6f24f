using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using CSubpackageRequest;
using Engine;

namespace Client.Tests.Update;

/// <summary>Single-file downloads against a raw HTTP peer on loopback, stepped on the frame driver.</summary>
[Collection("Engine")]
public sealed class AssetLoaderManagerTests : IDisposable
{
    readonly FrameDriver m_driver = new(1f / 30f);
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "assetdl_" + Guid.NewGuid().ToString("N"));
    readonly ConcurrentQueue<string> m_paths = new();
    readonly ConcurrentDictionary<string, int> m_failFetches = new();
    readonly Dictionary<string, byte[]> m_files = new()
    {
        ["a.bin"] = Encoding.ASCII.GetBytes("first file"),
        ["c.bin"] = Encoding.ASCII.GetBytes("third file, longer than the others"),
    };
    readonly int m_oldPort = CSubPackageRequest.DefaultPort;
    volatile bool m_stop;
    readonly string m_baseUrl;

    public AssetLoaderManagerTests()
    {
        m_listener.Start();
        int port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        CSubPackageRequest.DefaultPort = port;
        m_baseUrl = "http://127.0.0.1:" + port + "/assets/";
        Directory.CreateDirectory(m_dir);
        new Thread(AcceptLoop) { IsBackground = true }.Start();
    }

    public void Dispose()
    {
        m_stop = true;
        if (CAssetLoaderManager.m_instance is { } m) UnityObjectDestroy(m);
        CAssetLoaderManager.m_instance = null;
        CSubPackageRequest.DefaultPort = m_oldPort;
        m_listener.Stop();
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    CAssetLoaderManager Manager()
    {
        var mgr = CAssetLoaderManager.getInstance();
        mgr.BaseUrl = m_baseUrl;
        mgr.Folder = m_dir + "/";
        return mgr;
    }

    static void UnityObjectDestroy(CAssetLoaderManager m) => EngineObject.DestroyImmediate(m.GameObject);

    void AcceptLoop()
    {
        while (!m_stop)
        {
            TcpClient tcp;
            try { tcp = m_listener.AcceptTcpClient(); } catch (Exception) { return; }
            new Thread(() => Serve(tcp)) { IsBackground = true }.Start();
        }
    }

    void Serve(TcpClient tcp)
    {
        using var _ = tcp;
        try
        {
            var stream = tcp.GetStream();
            while (ReadRequest(stream) is { } request)
            {
                var path = request.Split(' ')[1];
                m_paths.Enqueue(path);
                var name = path.Split('?')[0]; name = name[(name.IndexOf("/assets/") + 8)..];
                if (!m_files.TryGetValue(name, out var body))
                {
                    stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n"));
                    continue;
                }
                // A planned failure: an error status, then the connection closes.
                int seen = m_seen.AddOrUpdate(name, 1, (_, n) => n + 1);
                // The first request is the size probe; the planned failures follow it.
                if (seen >= 2 && m_failFetches.TryGetValue(name, out var left) && left > 0)
                {
                    m_failFetches[name] = left - 1;
                    stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 500 Oops\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                    return;
                }
                stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: " + body.Length + "\r\n\r\n"));
                stream.Write(body);
            }
        }
        catch (Exception) { /* peer gone */ }
    }

    readonly ConcurrentDictionary<string, int> m_seen = new();

    static string? ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        while (bytes.Count < 4 || !(bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            int b = stream.ReadByte();
            if (b < 0) return null;
            bytes.Add((byte)b);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    bool RunUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            m_driver.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    [Fact]
    public void Queue_is_fetched_into_the_folder_missing_files_dropped_and_a_failed_file_fetched_again()
    {
        m_failFetches["c.bin"] = 1;
        var mgr = Manager();
        var errors = new List<int>();
        var progress = new List<float>();
        bool complete = false;
        mgr.DownloadAssets(["a.bin", "b.bin", "c.bin", "../escape.bin"],
            (p, s, h, t) => progress.Add(p), errors.Add, () => complete = true);
        var logs = new List<string>();
        Engine.Debug.LogMessageReceived += (m, st, t) => logs.Add(m);
        Assert.True(RunUntil(() => complete), mgr.m_notDownQueue.Count + "|" + (mgr.m_request?.isLoading) + "|" + mgr.Enabled + "|" + mgr.m_allAssets.Count + "|" + string.Join(",", m_paths));
        Assert.Equal(m_files["a.bin"], File.ReadAllBytes(Path.Combine(m_dir, "a.bin")));
        Assert.Equal(m_files["c.bin"], File.ReadAllBytes(Path.Combine(m_dir, "c.bin")));
        Assert.False(File.Exists(Path.Combine(m_dir, "b.bin")));
        Assert.False(File.Exists(Path.Combine(m_dir, "..", "escape.bin")));
        Assert.DoesNotContain(m_paths, p => p.Contains("escape"));
        Assert.Equal(3, m_seen["c.bin"]); // probe, the failed fetch, the fetch again
        Assert.Equal(1f, progress[^1]);
        Assert.Empty(errors);
    }

    [Fact]
    public void Error_callback_receives_the_code_and_an_existing_file_is_kept()
    {
        File.WriteAllText(Path.Combine(m_dir, "a.bin"), "local");
        var mgr = Manager();
        var errors = new List<int>();
        bool complete = false;
        mgr.DownloadAssets(["a.bin"], null, errors.Add, () => complete = true);
        Assert.True(RunUntil(() => complete));
        Assert.Equal("local", File.ReadAllText(Path.Combine(m_dir, "a.bin")));
        mgr.DownloadAssets(["a.bin"], null, errors.Add, null);
        mgr.Error(500);
        Assert.Equal([500], errors);
    }

    [Theory]
    [InlineData("a+b.bin", "a%2Bb.bin")]
    [InlineData("100%.bin", "100%25.bin")]
    [InlineData("a b#c", "a%20b%23c")]
    public void Addresses_are_escaped_once(string name, string expected) =>
        Assert.Equal(expected, CAssetLoaderManager.EscapeCharacter(name));
}

/*
 * Runs CDownloadVideo against an HTTP listener on loopback and checks what reaches the player, the
 * cache folder and the log. VideoHost answers on a pool thread while the test thread advances
 * frames through FrameDriver, so the tests poll with StepUntil instead of trusting a fixed number
 * of frames. The request count shows whether the cache or the network served a video. xUnit builds
 * a new test object for each test, so host, environment and count start fresh.
 */
using System.Net;
using Client.Core.Configuration;
using Client.PlatformServices;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.PlatformServices;

/// <summary>Serves one video on loopback (or a 404), counting the requests.</summary>
sealed class VideoHost : IDisposable
{
    readonly HttpListener _listener = new();
    public readonly byte[] Video = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Video", "two_colours.mp4"));
    public string Base { get; }
    public int Requests;

    public VideoHost()
    {
        int port;
        // Binding to port 0 lets the system choose a free port. HttpListener needs the number in
        // its prefix, so the probe reads it and is disposed before the listener binds the same
        // port.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        Base = "http://127.0.0.1:" + port;
        _listener.Prefixes.Add(Base + "/");
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext c;
                // Stopping the listener makes the pending wait throw, and that ends the loop.
                try { c = await _listener.GetContextAsync(); } catch { return; }
                // Counted before the answer is written, so a test that has seen the download
                // finish also sees its request.
                Interlocked.Increment(ref Requests);
                bool known = c.Request.Url!.AbsolutePath == "/intro.mp4";
                c.Response.StatusCode = known ? 200 : 404;
                var body = known ? Video : "missing"u8.ToArray();
                c.Response.ContentLength64 = body.Length;
                // A client that hangs up in mid-body makes the write throw; swallowing it keeps
                // the loop serving.
                try { await c.Response.OutputStream.WriteAsync(body); } catch (HttpListenerException) { }
                c.Response.Close();
            }
        });
    }

    public void Dispose() { _listener.Stop(); _listener.Close(); }
}

[Collection("CoreServices")]
public class VideoDownloadTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    /// <summary>
    /// A step of 0.1 seconds equals one frame of the players built by View, which run at 10 frames
    /// per second.
    /// </summary>
    readonly FrameDriver _driver = new(0.1f);
    readonly VideoHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        FrameLoop.Reset();
        _env.Dispose();
    }

    /// <summary>
    /// The first two parts are joined as plain strings, so a separator between them has to come
    /// from one of them.
    /// </summary>
    string Cached(string name) => Path.Combine(GlobalPath.PATH_PERSISIONTENTDATA + CDownloadVideo.Folder, name + ".mp4");

    (CDownloadVideo Video, VideoPlayer Player) View()
    {
        var go = new GameObject("video view");
        var player = go.AddComponent<VideoPlayer>();
        player.width = 32; player.height = 18; player.frameRate = 10f;
        return (go.AddComponent<CDownloadVideo>(), player);
    }

    /// <summary>
    /// The condition is evaluated once more by the assert, so it must be repeatable and free of
    /// side effects.
    /// </summary>
    void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until) { _driver.Step(); Thread.Yield(); }
        Assert.True(done());
    }

    [VideoFact]
    public void A_video_streams_while_it_is_cached_and_plays_from_the_cache_next_time_without_a_request()
    {
        var (video, player) = View();
        int ends = 0;
        player.loopPointReached += _ => ends++;
        video.StartDownload("intro", _host.Base + "/intro.mp4");
        StepUntil(() => ends > 0 && File.Exists(Cached("intro")));
        Assert.Equal(20, player.frame);
        Assert.Equal(_host.Video, File.ReadAllBytes(Cached("intro")));
        // One request fed both the playback and the cached file.
        Assert.Equal(1, _host.Requests);

        var (again, second) = View();
        again.StartDownload("intro", _host.Base + "/intro.mp4");
        _driver.Step();
        Assert.Equal(Cached("intro"), second.url);
        StepUntil(() => second.frame >= 1);
        Assert.Equal(1, _host.Requests);
    }

    [VideoFact]
    public void An_error_answer_is_never_cached()
    {
        var (video, player) = View();
        int ends = 0;
        player.loopPointReached += _ => ends++;
        video.StartDownload("lost", _host.Base + "/lost.mp4");
        // The end event fires for a failed download too, which lets this wait finish.
        StepUntil(() => ends > 0);
        Assert.False(File.Exists(Cached("lost")));
        // Listing the folder also catches a partial file left under another name.
        Assert.Empty(Directory.GetFiles(GlobalPath.PATH_PERSISIONTENTDATA + CDownloadVideo.Folder));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    public void Names_that_leave_the_video_folder_are_refused(string name)
    {
        var (video, _) = View();
        video.StartDownload(name, _host.Base + "/intro.mp4");
        _driver.Step(3);
        Assert.Equal(0, _host.Requests);
        Assert.True(_env.Logged(LogType.Error, "Refused path"));
    }

    [Fact]
    public void A_built_in_movie_name_stays_in_the_content_folder()
    {
        // The instance is static; clearing it before and after keeps this test's manager apart
        // from those of other tests.
        CMovieManager.g_instance = null;
        CMovieManager.getInstance().PlayMovie("../../secret");
        Assert.False(CMovieManager.getInstance().IsPlaying());
        Assert.True(_env.Logged(LogType.Error, "Refused path"));
        CMovieManager.g_instance = null;
    }
}

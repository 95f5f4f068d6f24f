// A video in an interface view, beside its video player: played from the local video cache
// ("<persistent>/Video/<name>.mp4") when it is there, otherwise streamed from its address while
// the same bytes are written to the cache, so it is fetched once. Only a complete 2xx answer
// becomes the cached file (written aside and renamed); names stay inside the video folder.
using System.Collections;
using System.Net.Http;
using Client.Core.Configuration;
using Client.Core.Logging;
using Engine;

namespace Client.PlatformServices;

public class CDownloadVideo : Behaviour
{
    public const string Folder = "/Video";
    static readonly HttpClient s_http = new(new SocketsHttpHandler { UseProxy = false, Credentials = null })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public VideoPlayer? itm;
    public string path = "";
    /// <summary>Seconds without bytes after which a download gives up.</summary>
    public float idleSeconds = 30f;

    protected override void Awake() => itm = GetComponent<VideoPlayer>();

    public void StartDownload(string downloadVideoName, string videoURL) => StartRoutine(Run(downloadVideoName, videoURL));

    IEnumerator Run(string name, string url)
    {
        path = GlobalPath.PATH_PERSISIONTENTDATA + Folder;
        var file = PathGuard.Confine(path, (name ?? "") + ".mp4");
        if (file == null || itm == null)
        {
            if (itm == null) DB.LogError("CDownloadVideo: no video player beside it");
            yield break;
        }
        Directory.CreateDirectory(path);
        if (File.Exists(file))
        {
            itm.url = file;
            itm.Play();
            yield break;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            DB.LogError("CDownloadVideo: \"" + url + "\" is not a web address");
            yield break;
        }
        var idle = TimeSpan.FromSeconds(idleSeconds);
        itm.PlayPiped(decoder => Fetch(uri, file, decoder, idle));
    }

    /// <summary>Runs on the player's feed thread: one GET, each block to the decoder and to a file
    /// beside the cache entry, which replaces the entry only when the answer was complete.</summary>
    static void Fetch(Uri uri, string file, VideoDecoder decoder, TimeSpan idle)
    {
        string temp = file + ".part";
        bool ok = false;
        try
        {
            using var resp = s_http.Send(new HttpRequestMessage(HttpMethod.Get, uri), HttpCompletionOption.ResponseHeadersRead);
            if (!resp.IsSuccessStatusCode) throw new HttpRequestException("answered " + (int)resp.StatusCode);
            long? length = resp.Content.Headers.ContentLength;
            using var body = resp.Content.ReadAsStream();
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var block = new byte[64 * 1024];
                long total = 0;
                bool feeding = true;
                while (true)
                {
                    using var cts = new CancellationTokenSource(idle);
                    int n = body.ReadAsync(block, cts.Token).AsTask().GetAwaiter().GetResult();
                    if (n == 0) break;
                    output.Write(block, 0, n);
                    if (feeding) feeding = decoder.Feed(block.AsSpan(0, n));
                    total += n;
                }
                output.Flush(true);
                if (length is { } expected && expected != total) throw new IOException($"got {total} of {expected} bytes");
            }
            File.Move(temp, file, true);
            ok = true;
            Debug.Log("The request is successful");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            Debug.Log("The request failed");
            Debug.LogWarning("CDownloadVideo: " + uri + ": " + e.Message);
        }
        finally
        {
            if (!ok) try { File.Delete(temp); } catch (IOException) { }
        }
    }
}

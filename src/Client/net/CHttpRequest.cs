// One HTTP request of the client layer: GET or POST, a whole-request time-out, an outcome, and a
// completion callback that always runs on the main thread (posted through the engine's
// main-thread queue, so it arrives during the next frame).
using Client.Core.Configuration;
using System.Net;
using System.Net.Sockets;

namespace Client.Net;

public enum CHttpRequestState
{
    Waiting,
    Finished,            // an answer arrived, whatever its status
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

public sealed class CHttpRequest
{
    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>The client's default whole-request time-out.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    readonly CancellationTokenSource m_abort = new();
    public string Url { get; }
    public HttpMethod Method { get; }
    public TimeSpan Timeout { get; }
    public CHttpRequestState State { get; private set; } = CHttpRequestState.Waiting;
    public int StatusCode { get; private set; }
    public string ResponseText { get; private set; } = "";
    /// <summary>The answer's body as it arrived.</summary>
    public byte[] ResponseBytes { get; private set; } = [];
    public string? ErrorText { get; private set; }

    public CHttpRequest(HttpMethod method, string url, TimeSpan? timeout = null)
    {
        Method = method;
        Url = url;
        Timeout = timeout ?? DefaultTimeout;
    }

    public bool IsFailure => State is CHttpRequestState.Error or CHttpRequestState.ConnectionTimedOut or CHttpRequestState.TimedOut;

    /// <summary>Starts the request; onDone (optional) runs on the main thread with the outcome.</summary>
    public void Send(Action<CHttpRequest>? onDone)
    {
        _ = Run(onDone);
    }

    /// <summary>Aborts the request; its callback then sees Aborted (unless it already finished).</summary>
    public void Abort() => m_abort.Cancel();

    async Task Run(Action<CHttpRequest>? onDone)
    {
        if (Engine.NameGuard.HasControlCharacters(Url))
        {
            ErrorText = "refused address with a control character: " + Engine.NameGuard.Printable(Url);
            Engine.Debug.LogError("CHttpRequest: " + ErrorText);
            Finish(onDone, CHttpRequestState.Error);
            return;
        }
        using var timeout = new CancellationTokenSource(Timeout);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, m_abort.Token);
        CHttpRequestState state;
        try
        {
            using var req = new HttpRequestMessage(Method, Url);
            if (Method == HttpMethod.Post) req.Content = new ByteArrayContent([]);
            using var resp = await s_client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, both.Token).ConfigureAwait(false);
            StatusCode = (int)resp.StatusCode;
            ResponseBytes = await ReadBody(resp.Content, DeploymentSettings.HttpMaxBodyBytes, both.Token).ConfigureAwait(false);
            ResponseText = DecodeText(ResponseBytes, resp.Content.Headers.ContentType?.CharSet);
            state = CHttpRequestState.Finished;
        }
        catch (OperationCanceledException) when (m_abort.IsCancellationRequested)
        {
            state = CHttpRequestState.Aborted;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            state = CHttpRequestState.TimedOut;
            ErrorText = "timed out";
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            state = CHttpRequestState.ConnectionTimedOut;
            ErrorText = e.Message;
        }
        catch (HttpBodyTooLargeException e)
        {
            state = CHttpRequestState.Error;
            ErrorText = e.Message;
            Engine.Debug.LogError("CHttpRequest: " + Url + ": " + e.Message);
        }
        catch (Exception e)
        {
            state = CHttpRequestState.Error;
            ErrorText = e.Message;
        }
        Finish(onDone, state);
    }

    void Finish(Action<CHttpRequest>? onDone, CHttpRequestState state) =>
        Engine.MainThreadQueue.Post(() =>
        {
            if (m_abort.IsCancellationRequested) state = CHttpRequestState.Aborted;
            State = state;
            onDone?.Invoke(this);
        });

    // The body, refused once it passes the bound: an announced length over it is refused before
    // anything is read, an unannounced body as soon as it grows past it.
    static async Task<byte[]> ReadBody(HttpContent content, long maxBytes, CancellationToken token)
    {
        long? announced = content.Headers.ContentLength;
        if (announced > maxBytes) throw new HttpBodyTooLargeException(maxBytes);
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = new MemoryStream(announced is > 0 and < 1 << 20 ? (int)announced : 0);
        var buffer = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > maxBytes) throw new HttpBodyTooLargeException(maxBytes);
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    // The body as text the way the framework's own reader decodes it: the charset the answer
    // names, else a byte-order mark, else UTF-8; a mark is not part of the text.
    static string DecodeText(byte[] body, string? charset)
    {
        System.Text.Encoding? named = null;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { named = System.Text.Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        ReadOnlySpan<byte> span = body;
        System.Text.Encoding encoding = named ?? System.Text.Encoding.UTF8;
        foreach (var candidate in new[] { System.Text.Encoding.UTF8, System.Text.Encoding.Unicode, System.Text.Encoding.BigEndianUnicode, System.Text.Encoding.UTF32 })
        {
            var mark = candidate.Preamble;
            if (mark.Length > 0 && span.StartsWith(mark))
            {
                if (named == null) encoding = candidate;
                if (named == null || named.Preamble.SequenceEqual(mark)) span = span[mark.Length..];
                break;
            }
        }
        return encoding.GetString(span);
    }
}

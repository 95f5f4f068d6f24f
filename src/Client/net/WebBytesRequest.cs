// A GET request for a whole body, polled once a frame by a routine: isDone turns true once the
// request's outcome has reached the main thread; then error (empty on success) and bytes tell
// the outcome. An answer whose status is not a success counts as an error here.
using Client.Core.Services;

namespace Client.Net;

public sealed class WebBytesRequest : IBytesRequest
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    readonly CHttpRequest? m_request;
    byte[]? m_bytes;
    string? m_error;
    bool m_done;

    WebBytesRequest(CHttpRequest? request, byte[]? bytes, string? error, bool done)
    {
        m_request = request;
        m_bytes = bytes;
        m_error = error;
        m_done = done;
    }

    public static WebBytesRequest Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            return new WebBytesRequest(null, null, "bad address: " + url, true);
        var request = new WebBytesRequest(new CHttpRequest(HttpMethod.Get, url, Timeout), null, null, false);
        request.m_request!.Send(request.Finish);
        return request;
    }

    /// <summary>A request already finished with the given outcome (for sources that are not the network).</summary>
    public static WebBytesRequest Done(byte[]? bytes, string? error) => new(null, bytes ?? [], error, true);

    void Finish(CHttpRequest r)
    {
        if (r.State != CHttpRequestState.Finished) m_error = r.State == CHttpRequestState.TimedOut ? "request timed out" : r.ErrorText ?? r.State.ToString();
        else if (r.StatusCode is < 200 or > 299) m_error = "Response status code does not indicate success: " + r.StatusCode;
        else m_bytes = r.ResponseBytes;
        m_done = true;
    }

    public bool isDone => m_done;

    public string error => m_error ?? "";

    public byte[]? bytes => m_done && m_error == null ? m_bytes : null;
}

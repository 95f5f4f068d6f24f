// A GET request for a whole body, polled once a frame by a routine: isDone turns true on the
// frame the routine next looks after the transfer ended; then error (empty on success) and
// bytes tell the outcome. The transfer runs off the main thread; only these fields cross.
public sealed class WebBytesRequest
{
    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(30) };

    readonly Task<byte[]>? m_task;
    string? m_error;

    WebBytesRequest(Task<byte[]>? task, string? error) { m_task = task; m_error = error; }

    public static WebBytesRequest Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            return new WebBytesRequest(null, "bad address: " + url);
        return new WebBytesRequest(s_client.GetByteArrayAsync(uri), null);
    }

    /// <summary>A request already finished with the given outcome (for sources that are not the network).</summary>
    public static WebBytesRequest Done(byte[]? bytes, string? error) =>
        new(Task.FromResult(bytes ?? []), error);

    public bool isDone => m_task == null || m_task.IsCompleted;

    public string error
    {
        get
        {
            if (m_error != null) return m_error;
            if (m_task is { IsFaulted: true }) return m_task.Exception!.GetBaseException().Message;
            if (m_task is { IsCanceled: true }) return "request timed out";
            return "";
        }
    }

    public byte[]? bytes => m_task is { IsCompletedSuccessfully: true } && m_error == null ? m_task.Result : null;
}

// GET requests to web addresses: a whole body polled once a frame, or a report whose answer is
// not read. Completions arrive on the main thread.
namespace Client.Core.Services;

public interface IWebRequests
{
    /// <summary>A GET for the whole body, polled by the caller.</summary>
    IBytesRequest GetBytes(string url);

    /// <summary>A GET whose answer is not read; <paramref name="done"/> runs when it has ended,
    /// whatever the outcome.</summary>
    void Send(string url, TimeSpan timeout, Action done);
}

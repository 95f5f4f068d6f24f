// Web requests of a client without the network layer: every request ends at once, as failed.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class WebRequestsStandIn : IWebRequests
{
    sealed class Failed : IBytesRequest
    {
        public bool isDone => true;
        public string? error => "no network layer";
        public byte[]? bytes => null;
    }

    public IBytesRequest GetBytes(string url)
    {
        DB.LogWarning("no network layer: " + url + " is not requested");
        return new Failed();
    }

    public void Send(string url, TimeSpan timeout, Action done)
    {
        DB.LogWarning("no network layer: " + url + " is not requested");
        done();
    }
}

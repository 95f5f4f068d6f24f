// Web requests through the HTTP request utility.
using Client.Core.Services;

namespace Client.Net;

public sealed class HttpWebRequests : IWebRequests
{
    public IBytesRequest GetBytes(string url) => WebBytesRequest.Get(url);

    public void Send(string url, TimeSpan timeout, Action done) =>
        new CHttpRequest(HttpMethod.Get, url, timeout).Send(_ => done());
}

// Step reports as HTTP GET requests with no completion callback.
using Client.Core.Services;

namespace Client.Net;

public sealed class HttpStepReports : IStepReports
{
    public void Send(string link) => new CHttpRequest(HttpMethod.Get, link).Send(null);
}

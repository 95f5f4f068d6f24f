// Step reports of a client without the network layer: logged, not sent.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class StepReportsStandIn : IStepReports
{
    public void Send(string link) => DB.Log("step report not sent: " + link);
}

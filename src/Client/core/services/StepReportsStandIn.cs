// Step reports of a client without the network layer: logged, not sent.
public sealed class StepReportsStandIn : IStepReports
{
    public void Send(string link) => DB.Log("step report not sent: " + link);
}

namespace Client.Tests;

/// <summary>Step reports kept in a list instead of sent.</summary>
sealed class StepReportsFake(List<string> links) : IStepReports
{
    public void Send(string link) => links.Add(link);
}

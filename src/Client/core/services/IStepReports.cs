// Where the start-up step reports go: one GET a report, with no answer expected.

namespace Client.Core.Services;

public interface IStepReports
{
    void Send(string link);
}

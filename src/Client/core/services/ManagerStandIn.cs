// A manager that the client does not have: making it logs so and goes on.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class ManagerStandIn(string name) : IClientManager
{
    public string Name { get; } = name;
    public void Create() => DB.Log("start-up: " + Name + " is not available; going on");
    public void Drop() { }
}

// A manager that the client does not have: making it logs so and goes on.
public sealed class ManagerStandIn(string name) : IClientManager
{
    public string Name { get; } = name;
    public void Create() => DB.Log("start-up: " + Name + " is not available; going on");
    public void Drop() { }
}

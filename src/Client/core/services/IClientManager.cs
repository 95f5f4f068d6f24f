// One of the managers that the start-up chain makes after the log and the connection monitor, in
// a fixed order; on re-login its instance is dropped so that the next start makes a new one.

namespace Client.Core.Services;

public interface IClientManager
{
    /// <summary>The manager's class name (the start-up log names it).</summary>
    string Name { get; }
    void Create();
    /// <summary>Drops the manager's instance reference (re-login).</summary>
    void Drop();
}

namespace DemoServer;

/// <summary>Where the world sends a connection's messages (a queue; never blocks).</summary>
public interface IWorldPeer
{
    void Send(uint id, byte[] body);
}

/*
 * Sends one prepared burst of 10,000 messages through a real loopback socket and polls the monitor
 * until all of them have been handed over. Setup must finish connecting before the first Carry,
 * and the same connection and burst then serve every run. Results are per message, through
 * OperationsPerInvoke.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;

namespace Client.Bench;

/// <summary>Messages carried from a loopback server through the network thread to the main
/// thread's hand-over. The per-frame hand-over limit is lifted so that the drain keeps up.</summary>
[MemoryDiagnoser]
public class ConnectionThroughputBench
{
    public const int Batch = 10000;
    const int BodyBytes = 200;

    TcpListener m_listener = null!;
    Socket m_peer = null!;
    CNet.CNetMonitor m_monitor = null!;
    byte[] m_burst = null!;
    int m_received;

    [GlobalSetup]
    public void Setup()
    {
        CByteBufferPool.getInstance().initPool();
        m_listener = new TcpListener(IPAddress.Loopback, 0);
        m_listener.Start();
        int port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_monitor = new CNet.CNetMonitor { DeliverLimit = int.MaxValue, NetworkReachable = () => true };
        m_monitor.onInit();
        var pool = CByteBufferPool.getInstance();
        // Only packs with key 101 are counted, but every pack goes back to the pool, whatever its
        // key.
        m_monitor.onReceivePack = (key, pack) => { if (key == 101) m_received++; pool.pushDp(pack); };
        if (!m_monitor.AddSocketConnect("127.0.0.1", port)) throw new InvalidOperationException("connect failed");
        m_peer = m_listener.AcceptSocket();
        m_burst = new byte[Batch * (12 + BodyBytes)];
        for (int i = 0; i < Batch; i++)
        {
            // Each message takes 212 bytes: a running number, 2001 and the body length, all
            // little-endian, then 200 body bytes left at zero.
            var f = m_burst.AsSpan(i * (12 + BodyBytes));
            BinaryPrimitives.WriteUInt32LittleEndian(f, (uint)i);
            BinaryPrimitives.WriteUInt32LittleEndian(f[4..], 2001);
            BinaryPrimitives.WriteUInt32LittleEndian(f[8..], BodyBytes);
        }
        while (m_monitor.GetSocketByAddr("127.0.0.1", port)?.state != 2) Thread.Sleep(5);
        Carry(); // warm the pool and the receive cache
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int Carry()
    {
        m_received = 0;
        // Sent from another thread so that draining can begin while the burst is still going out.
        var send = Task.Run(() => m_peer.Send(m_burst));
        while (m_received < Batch)
        {
            m_monitor.onUpdate();
            Thread.Sleep(1);
        }
        send.Wait();
        return m_received;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_monitor.Release();
        m_peer.Dispose();
        m_listener.Stop();
    }
}

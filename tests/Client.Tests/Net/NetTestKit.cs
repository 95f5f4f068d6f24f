/*
 * Gives network tests both ends they need around a client: a real TCP server on loopback, a pump
 * that stands in for the main thread, and builders for expected bytes. A test starts
 * LoopbackServer, points the client at Port, then either calls Accept and talks raw bytes through
 * the Peer, or calls StartAccepting when only the connection matters. Receiver hooks a monitor's
 * callback and pumps onUpdate until the wanted packs have arrived. All waits are bounded, so a
 * stalled link ends a test instead of hanging it.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Client.Tests.Net;

/// <summary>A game server on loopback for one test: accepts clients, records what they send and
/// writes raw bytes back.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly TcpListener m_listener;
    /// <summary>
    /// Holds clients taken by StartAccepting only, and Dispose closes them; a client returned by
    /// Accept belongs to its Peer, which the test must dispose.
    /// </summary>
    readonly BlockingCollection<TcpClient> m_accepted = new();
    public int Port { get; }

    public LoopbackServer(int backlog = 16)
    {
        m_listener = new TcpListener(IPAddress.Loopback, 0);
        m_listener.Start(backlog);
        // Port 0 lets the system pick a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Loops until Dispose stops the listener, which makes the pending accept throw. It competes
    /// with Accept for connections, so a test should use one or the other.
    /// </summary>
    public void StartAccepting() => _ = Task.Run(async () =>
    {
        try { while (true) m_accepted.Add(await m_listener.AcceptTcpClientAsync()); }
        catch (Exception) { }
    });

    public Peer Accept(int timeoutMs = 10000)
    {
        var accept = m_listener.AcceptTcpClientAsync();
        Assert.True(accept.Wait(timeoutMs), "no client connected");
        return new Peer(accept.Result);
    }

    public void Dispose()
    {
        m_listener.Stop();
        foreach (var c in m_accepted) c.Dispose();
    }

    public sealed class Peer(TcpClient client) : IDisposable
    {
        readonly NetworkStream m_stream = client.GetStream();

        public void Write(byte[] bytes) { m_stream.Write(bytes); m_stream.Flush(); }

        public byte[] Read(int n, int timeoutMs = 10000)
        {
            var buf = new byte[n];
            int got = 0;
            // One timer covers all n bytes, not each partial read; when it expires the read throws
            // a cancellation exception.
            using var cts = new CancellationTokenSource(timeoutMs);
            while (got < n)
            {
                int r = m_stream.ReadAsync(buf.AsMemory(got), cts.Token).AsTask().GetAwaiter().GetResult();
                Assert.True(r > 0, "the client closed the link");
                got += r;
            }
            return buf;
        }

        /// <summary>Reads one client frame: (serial, id, body).</summary>
        public (uint serial, uint id, byte[] body) ReadFrame(int timeoutMs = 10000)
        {
            // A client header is 10 bytes: serial at 0, id at 4 and a signed 16-bit body length at
            // 8.
            var head = Read(10, timeoutMs);
            short len = BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(8));
            return (BinaryPrimitives.ReadUInt32LittleEndian(head), BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)),
                len > 0 ? Read(len, timeoutMs) : []);
        }

        /// <summary>True when nothing arrives within the wait.</summary>
        public bool Silent(int ms) => !client.Client.Poll(ms * 1000, SelectMode.SelectRead);

        public void Close() => client.Client.Close();
        public void Dispose() => client.Dispose();
    }
}

/// <summary>Drives a monitor's drain as the main thread would and records what it hands on.</summary>
sealed class Receiver
{
    public readonly List<(int key, CDataPackage pack, byte[] body)> Entries = [];
    readonly CNet.CNetMonitor m_monitor;

    public Receiver(CNet.CNetMonitor monitor)
    {
        m_monitor = monitor;
        monitor.onReceivePack = (k, p) => Entries.Add((k, p, p.ToBytes()));
    }

    /// <summary>Drains every 2 ms until the condition holds (or fails the test after the wait).</summary>
    public void Until(Func<List<(int key, CDataPackage pack, byte[] body)>, bool> done, int timeoutMs = 15000, string what = "")
    {
        var end = Environment.TickCount64 + timeoutMs;
        while (!done(Entries))
        {
            // The condition is tested before each drain, so packs already recorded can satisfy it
            // without another onUpdate.
            Assert.True(Environment.TickCount64 < end, "timed out waiting for " + what + "; got " + Describe());
            m_monitor.onUpdate();
            Thread.Sleep(2);
        }
    }

    public string Describe() => string.Join(" ", Entries.Select(e => e.key + ":" + Convert.ToHexString(e.body)));
}

static class Frames
{
    public static byte[] Server(uint serial, uint id, byte[] body)
    {
        // The server header is 12 bytes because its length field has 32 bits: a 3-byte body gives
        // a 15-byte frame with 3 at offset 8.
        var f = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(f, serial);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), id);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)body.Length);
        body.CopyTo(f, 12);
        return f;
    }

    public static byte[] Closed(string ip, int port)
    {
        var b = new CByteBuffer();
        b.WriteUShort(1); b.WriteString(ip); b.WriteInt(port);
        return b.ToBytes();
    }

    /// <summary>
    /// Unlike Receiver.Until, this pumps nothing and reports a timeout as false, so the caller must
    /// assert the result.
    /// </summary>
    public static bool Until(Func<bool> done, int timeoutMs = 15000)
    {
        var end = Environment.TickCount64 + timeoutMs;
        while (!done()) { if (Environment.TickCount64 > end) return false; Thread.Sleep(2); }
        return true;
    }
}

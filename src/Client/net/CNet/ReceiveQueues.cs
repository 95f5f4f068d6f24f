// The two queues that carry received entries from the network thread to the main thread, their
// flip flag and the receive lock (third in the connection's lock order). Shared by a monitor and
// every socket it makes. The queues are bounded by the bytes of the messages they hold: while
// they are full the network thread leaves the socket unread, so the kernel's window holds the
// peer back instead of the heap growing.
using Client.Core.Configuration;
using Client.Net;
namespace CNet;

internal sealed class ReceiveQueues
{
    public readonly object Lock = new();
    public Queue<(int key, CDataPackage? pack)> m_recvMsgs1 = new(64);
    public Queue<(int key, CDataPackage? pack)> m_recvMsgs2 = new(64);

    /// <summary>true: the main thread drains m_recvMsgs1 and new entries go to m_recvMsgs2.</summary>
    public bool Flag;

    /// <summary>Bytes of the messages waiting in both queues (guarded by Lock).</summary>
    long m_queuedBytes;
    public readonly long MaxBytes;

    public ReceiveQueues(bool flag) : this(flag, DeploymentSettings.ReceiveQueueMaxBytes) { }

    public ReceiveQueues(bool flag, long maxBytes)
    {
        Flag = flag;
        MaxBytes = maxBytes;
    }

    public void Add(int key, CDataPackage? pack)
    {
        if (key == 0) Engine.Debug.LogWarning("AddRecvMessage 0:" + Environment.StackTrace);
        lock (Lock)
        {
            (Flag ? m_recvMsgs2 : m_recvMsgs1).Enqueue((key, pack));
            m_queuedBytes += SizeOf(pack);
        }
    }

    /// <summary>Counts an entry as taken out of a queue (call under Lock).</summary>
    public void Taken(CDataPackage? pack) => m_queuedBytes = Math.Max(0, m_queuedBytes - SizeOf(pack));

    /// <summary>True while the queued messages fill the bound: the socket is not read.</summary>
    public bool IsFull { get { lock (Lock) return m_queuedBytes >= MaxBytes; } }

    public long QueuedBytes { get { lock (Lock) return m_queuedBytes; } }

    static long SizeOf(CDataPackage? pack) => pack == null ? 0 : pack.Length + CSocket.SERVER_HEADER;

    public void Clear()
    {
        var pool = CByteBufferPool.getInstance();
        lock (Lock)
        {
            Drop(m_recvMsgs1, pool);
            Drop(m_recvMsgs2, pool);
            m_queuedBytes = 0;
        }
    }

    static void Drop(Queue<(int key, CDataPackage? pack)> q, CByteBufferPool pool)
    {
        while (q.TryDequeue(out var e))
            if (e.pack != null) pool.pushDp(e.pack);
    }

    public int Count { get { lock (Lock) return m_recvMsgs1.Count + m_recvMsgs2.Count; } }
}

// The two queues that carry received entries from the network thread to the main thread, their
// flip flag and the receive lock (third in the connection's lock order). Shared by a monitor and
// every socket it makes.
using Client.Net;
namespace CNet;

internal sealed class ReceiveQueues
{
    public readonly object Lock = new();
    public Queue<(int key, CDataPackage? pack)> m_recvMsgs1 = new(64);
    public Queue<(int key, CDataPackage? pack)> m_recvMsgs2 = new(64);

    /// <summary>true: the main thread drains m_recvMsgs1 and new entries go to m_recvMsgs2.</summary>
    public bool Flag;

    public ReceiveQueues(bool flag) => Flag = flag;

    public void Add(int key, CDataPackage? pack)
    {
        if (key == 0) Engine.Debug.LogWarning("AddRecvMessage 0:" + Environment.StackTrace);
        lock (Lock) (Flag ? m_recvMsgs2 : m_recvMsgs1).Enqueue((key, pack));
    }

    public void Clear()
    {
        var pool = CByteBufferPool.getInstance();
        lock (Lock)
        {
            Drop(m_recvMsgs1, pool);
            Drop(m_recvMsgs2, pool);
        }
    }

    static void Drop(Queue<(int key, CDataPackage? pack)> q, CByteBufferPool pool)
    {
        while (q.TryDequeue(out var e))
            if (e.pack != null) pool.pushDp(e.pack);
    }

    public int Count { get { lock (Lock) return m_recvMsgs1.Count + m_recvMsgs2.Count; } }
}

// One TCP link to a game server: the platform socket, its state, the receive cache that is cut
// into server frames, and the queue of framed messages waiting to be sent. Everything here is
// guarded by the link's own lock (SyncRoot), the second lock of the connection's lock order.
using Client.Core.Configuration;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Client.Net;

namespace CNet;

public class CSocket
{
    public const int STATE_NEW = 0, STATE_CONNECTING = 1, STATE_OPEN = 2, STATE_DEAD = -1;
    public const int KEY_CONNECT = 100, KEY_MESSAGE = 101, KEY_CLOSED = 102;
    public const int SERVER_HEADER = 12;

    /// <summary>The most one receive takes, and the largest body a server frame may announce.</summary>
    public const int RECV_BUFFER_SIZE = 16 * 1024 * 1024;
    public const int MAX_SERVER_BODY = RECV_BUFFER_SIZE;

    /// <summary>Result of the receive step when a frame announces a body above MAX_SERVER_BODY.</summary>
    public const int RECV_TOO_LARGE = -2;

    const int MinReceive = 64 * 1024;

    public readonly object SyncRoot = new();
    public readonly string address;
    public readonly int port;

    internal Socket? m_socket;
    internal int m_state;
    internal long m_connectTimeout;
    internal long m_lastExecTime;
    internal int recvlen;
    internal bool m_peerClosed;  // the latest receive met the end of the stream
    internal bool m_removed;     // taken off the monitor's list

    // Receive cache: bytes [0, m_cacheLen) of m_cache are received and not yet cut.
    byte[] m_cache = [];
    int m_cacheLen;

    internal readonly Queue<CByteBuffer> m_writeBuffers = new();
    int m_sendOffset; // bytes of the head frame already sent

    readonly ReceiveQueues m_recv;

    internal CSocket(string address, int port, ReceiveQueues recv)
    {
        this.address = address;
        this.port = port;
        m_recv = recv;
    }

    public int state { get { lock (SyncRoot) return m_state; } }
    public int writebuffers { get { lock (SyncRoot) return m_writeBuffers.Count; } }
    internal int CachedBytes => m_cacheLen;

    /// <summary>Starts a non-blocking connect. A name is resolved on the calling thread.</summary>
    public bool ConnectSocket(string strIP, int nPort, int nTimeOutSecs = 10)
    {
        m_connectTimeout = nTimeOutSecs * 1000L;
        m_lastExecTime = CNetUtil.getMs();
        IPEndPoint ep;
        try
        {
            ep = new IPEndPoint(Resolve(strIP), nPort);
        }
        catch (Exception)
        {
            SendState(KEY_CONNECT, 1);
            return false;
        }
        try
        {
            lock (SyncRoot)
            {
                m_socket = new Socket(ep.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { Blocking = false, NoDelay = true };
                try
                {
                    m_socket.Connect(ep);
                    m_state = STATE_OPEN;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
                {
                    Engine.Debug.Log("CSocket SocketException ErrorCode : " + e.ErrorCode);
                    m_state = STATE_CONNECTING;
                }
            }
        }
        catch (Exception)
        {
            lock (SyncRoot) m_state = STATE_DEAD;
            SendState(KEY_CONNECT, 1);
            return false;
        }
        SendState(KEY_CONNECT, 0);
        return true;
    }

    // A numeric address is taken as it is; a name is resolved, IPv4 preferred.
    static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        var all = Dns.GetHostAddresses(host);
        foreach (var a in all) if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        return all[0];
    }

    /// <summary>Closes the platform socket without events or queue changes (a link never listed).</summary>
    internal void Release()
    {
        lock (SyncRoot)
        {
            m_socket?.Dispose();
            m_socket = null;
        }
    }

    public bool IsTimeOut()
    {
        lock (SyncRoot)
        {
            if (m_state != STATE_CONNECTING || CNetUtil.getMs() - m_lastExecTime <= m_connectTimeout) return false;
            m_state = STATE_DEAD;
        }
        SendState(KEY_CONNECT, 2);
        return true;
    }

    public int IsConnected()
    {
        lock (SyncRoot)
        {
            if (m_state != STATE_CONNECTING) return m_state;
            var s = m_socket;
            if (s == null || s.Poll(1, SelectMode.SelectError))
                CloseAll(true);
            else if (s.Poll(1, SelectMode.SelectWrite))
                m_state = STATE_OPEN;
            else if (CNetUtil.getMs() - m_lastExecTime > m_connectTimeout)
                CloseAll(true);
            return m_state;
        }
    }

    /// <summary>The receive step: receives once, appends to the cache and cuts every whole frame.
    /// Returns the count received, 0 when nothing came, -1 when a frame is still incomplete, or
    /// RECV_TOO_LARGE when a frame announces a body above the bound.</summary>
    public int BeginReceiveBuffer()
    {
        var s = m_socket ?? throw new SocketException((int)SocketError.NotConnected);
        m_peerClosed = false;
        int want = Math.Clamp(s.Available, MinReceive, RECV_BUFFER_SIZE);
        EnsureCache(want);
        int n = s.Receive(m_cache.AsSpan(m_cacheLen, want), SocketFlags.None, out var err);
        if (err != SocketError.Success && err != SocketError.WouldBlock) throw new SocketException((int)err);
        recvlen = n;
        if (n <= 0)
        {
            m_peerClosed = err == SocketError.Success;
            return 0;
        }
        m_cacheLen += n;
        if (m_cacheLen < SERVER_HEADER) return -1;

        var pool = CByteBufferPool.getInstance();
        int start = 0;
        int result = recvlen;
        while (m_cacheLen - start >= SERVER_HEADER)
        {
            var head = m_cache.AsSpan(start, SERVER_HEADER);
            uint len = BinaryPrimitives.ReadUInt32LittleEndian(head[8..]);
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
            if (len > MAX_SERVER_BODY)
            {
                Engine.Debug.LogError("收协议：" + id + " 数据包超过上限" + MAX_SERVER_BODY + ":" + len);
                result = RECV_TOO_LARGE;
                break;
            }
            if (m_cacheLen - start < (long)len + SERVER_HEADER) { result = -1; break; }
            var pack = pool.popDp();
            pack.serialno = BinaryPrimitives.ReadUInt32LittleEndian(head);
            pack.servantname = id;
            pack.size = len;
            if (len >= 30720) Engine.Debug.LogError("收协议：" + id + " 数据包大于30K:" + len);
            pack.WriteSpan(m_cache.AsSpan(start + SERVER_HEADER, (int)len));
            AddRecvMessage(KEY_MESSAGE, pack);
            start += SERVER_HEADER + (int)len;
        }
        if (start > 0)
        {
            Buffer.BlockCopy(m_cache, start, m_cache, 0, m_cacheLen - start);
            m_cacheLen -= start;
        }
        return result;
    }

    void EnsureCache(int free)
    {
        long need = (long)m_cacheLen + free;
        if (need <= m_cache.Length) return;
        var grown = new byte[Math.Min(Math.Max(need, (long)m_cache.Length * 2), Array.MaxLength)];
        Buffer.BlockCopy(m_cache, 0, grown, 0, m_cacheLen);
        m_cache = grown;
    }

    public void SaveSendBuffer(CByteBuffer cbb)
    {
        lock (SyncRoot) m_writeBuffers.Enqueue(cbb);
    }

    readonly long m_maxSendQueue = DeploymentSettings.SendQueueMaxMessages;
    bool m_sendRefusing; // a refusal was logged and the queue has not drained since

    /// <summary>False (logged once per episode) when the send queue holds its most messages: a
    /// peer that stops reading cannot make the client's memory grow without end.</summary>
    internal bool CanQueueSend(uint messageId)
    {
        lock (SyncRoot)
        {
            if (m_writeBuffers.Count < m_maxSendQueue)
            {
                m_sendRefusing = false;
                return true;
            }
            if (!m_sendRefusing)
                Engine.Debug.LogError("CSocket: the send queue to " + address + ":" + port + " holds " + m_writeBuffers.Count
                    + " messages; message " + messageId + " and later ones are refused until it drains");
            m_sendRefusing = true;
            return false;
        }
    }

    /// <summary>The send step: sends queued frames whole and in order. A frame the socket takes
    /// only in part stays at the head with its rest for the next pass.</summary>
    public bool BeginSendData()
    {
        lock (SyncRoot)
        {
            var s = m_socket;
            if (s == null) return false;
            var pool = CByteBufferPool.getInstance();
            while (m_writeBuffers.Count > 0)
            {
                var frame = m_writeBuffers.Peek();
                var rest = frame.Contents[m_sendOffset..];
                int sent = s.Send(rest, SocketFlags.None, out var err);
                if (err == SocketError.WouldBlock) return true;
                if (err != SocketError.Success)
                {
                    Engine.Debug.LogError("CSocket error : " + err);
                    m_writeBuffers.Dequeue();
                    m_sendOffset = 0;
                    pool.pushByteBuffer(frame);
                    return false;
                }
                m_sendOffset += sent;
                if (sent < rest.Length) return true; // taken in part: the rest goes next pass
                m_writeBuffers.Dequeue();
                m_sendOffset = 0;
                pool.pushByteBuffer(frame);
            }
            return true;
        }
    }

    public void ClearSendBuffer()
    {
        lock (SyncRoot)
        {
            var pool = CByteBufferPool.getInstance();
            while (m_writeBuffers.TryDequeue(out var b)) pool.pushByteBuffer(b);
            m_sendOffset = 0;
        }
    }

    /// <summary>Shuts the link down and releases it, drops every queued frame and every entry
    /// still waiting in the receive queues, then (pSendLost) queues the closed event.</summary>
    public void CloseAll(bool pSendLost = true)
    {
        lock (SyncRoot)
        {
            try
            {
                var s = m_socket ?? throw new ObjectDisposedException(nameof(CSocket), "the socket is already released");
                s.Shutdown(SocketShutdown.Both);
                s.Close();
                ClearSendBuffer();
                ClearRecvMessage();
            }
            catch (Exception e)
            {
                Engine.Debug.LogError("CSocket CloseAll : " + e.Message);
            }
            finally
            {
                m_socket?.Dispose();
                m_socket = null;
                m_cacheLen = 0;
            }
            if (pSendLost)
            {
                m_state = STATE_DEAD;
                SendState(KEY_CLOSED, 1, address, port);
            }
        }
    }

    public void SendState(int nType, int nState, string? strIp = null, int nPort = 0)
    {
        var pack = CByteBufferPool.getInstance().popDp();
        pack.WriteUShort((ushort)nState);
        if (strIp != null)
        {
            pack.WriteString(strIp);
            pack.WriteInt(nPort);
        }
        AddRecvMessage(nType, pack);
    }

    public void AddRecvMessage(int errcode, CDataPackage? cdp) => m_recv.Add(errcode, cdp);

    public void ClearRecvMessage() => m_recv.Clear();
}

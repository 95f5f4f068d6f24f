// The game connection: the list of links, framing of outgoing messages, the network thread that
// connects, receives, cuts frames and sends, the heartbeat, and the two receive queues whose
// entries the main thread drains once a frame.
//
// Threads: the main thread (connects, sends, closes, the drain), the network thread (one pass
// every 25 ms) and the heartbeat timer's thread (sends). Locks, always taken in this order and
// never held while the receiver is called: the socket-list lock, a link's lock, the receive lock,
// the buffer pool's lock.
using System.Net.Sockets;
using Client.Net;

namespace CNet;

public class CNetMonitor : Engine.Behaviour
{
    public const int HEART_INTERVAL = 10000;
    public const int HEART_MESSAGE_ID = 10099;
    public const int CONNECT_TIMEOUT_SECS = 5;
    public const int PASS_SLEEP_MS = 25;
    public const int MAX_DELIVER_PER_FRAME = 30;
    public const int MAX_CLIENT_BODY = short.MaxValue;

    /// <summary>Which receive queue is drained (true: m_recvMsgs1). Process-wide: a monitor made
    /// later starts from the value the last one left.</summary>
    public static bool globalLock = true;

    protected List<CSocket> m_lstSockets = [];
    readonly object m_listLock = new();
    public string m_strIp = "";
    public int m_nPort;

    internal readonly ReceiveQueues m_recv = new(globalLock);

    Timer? m_timerHeart;
    readonly object m_timerLock = new();
    protected readonly CByteBuffer m_byteBufferHeart = new();

    Thread? m_thread;
    volatile bool m_bRunFlag;
    int m_pac_idx; // serial counter, taken with an atomic increment; wraps through 2^32

    /// <summary>Receiver of every delivered entry (key, package).</summary>
    public Action<int, CDataPackage>? onReceivePack;

    /// <summary>Heartbeat period in milliseconds; read when the heartbeat is switched on.</summary>
    public int HeartInterval { get; set; } = HEART_INTERVAL;

    /// <summary>Most entries handed on per drain.</summary>
    public int DeliverLimit { get; set; } = MAX_DELIVER_PER_FRAME;

    /// <summary>Whether the device can reach a network; asked at the start of each drain.</summary>
    public Func<bool> NetworkReachable { get; set; } = NetReachability.IsReachable;

    // Network-thread scratch, reused every pass.
    readonly List<CSocket> m_passList = [];
    readonly List<CSocket> m_toClose = [];
    CSocket? m_lastTaken;

    /// <summary>The serial the next frame will carry.</summary>
    public uint NextSerial => (uint)Volatile.Read(ref m_pac_idx);

    public void onInit()
    {
        m_thread = null;
        m_bRunFlag = false;
        onStart();
    }

    protected void onStart()
    {
        lock (m_listLock) m_lstSockets = [];
        var t = new Thread(NetworkLoop) { IsBackground = true, Name = "CNetMonitor" };
        m_thread = t;
        m_bRunFlag = true;
        t.Start();
    }

    // ---- links -------------------------------------------------------------------------

    public bool AddSocketConnect(string? strIP, int nPort)
    {
        if (string.IsNullOrEmpty(strIP) || GetSocketByAddr(strIP, nPort) != null) return false;
        m_strIp = strIP;
        m_nPort = nPort;
        var socket = new CSocket(strIP, nPort, m_recv);
        if (!socket.ConnectSocket(strIP, nPort, CONNECT_TIMEOUT_SECS))
        {
            Engine.Debug.LogError("CNetMonitor ConnectSocket error : " + strIP + " " + nPort);
            socket.Release();
            return false;
        }
        lock (m_listLock) m_lstSockets.Add(socket);
        return true;
    }

    public CSocket? GetSocketByAddr(string? strIp, int nPort)
    {
        lock (m_listLock)
        {
            foreach (var s in m_lstSockets)
                if (s.port == nPort && s.address == strIp) return s;
        }
        return null;
    }

    public bool CloseSocketByAddr(string? strIp, int nPort = 0)
    {
        if (string.IsNullOrEmpty(strIp) || nPort == 0) return false;
        var s = GetSocketByAddr(strIp, nPort);
        if (s == null) return false;
        CloseSocket(s, false);
        return true;
    }

    public void CloseSocket(CSocket? pSocket, bool pSendLost = true)
    {
        if (pSocket == null) return;
        lock (m_listLock)
        {
            if (!m_lstSockets.Remove(pSocket)) return;
            lock (pSocket.SyncRoot)
            {
                pSocket.m_removed = true;
                pSocket.CloseAll(pSendLost);
            }
        }
    }

    public void ClearSocketConnect()
    {
        lock (m_listLock)
        {
            while (m_lstSockets.Count > 0)
            {
                var s = m_lstSockets[0];
                m_lstSockets.RemoveAt(0);
                lock (s.SyncRoot)
                {
                    s.m_removed = true;
                    s.CloseAll(true);
                }
            }
        }
    }

    internal int SocketCount { get { lock (m_listLock) return m_lstSockets.Count; } }

    // ---- sending -----------------------------------------------------------------------

    /// <summary>Frames the first GetSize bytes of pBuffer as message pServerName and queues the
    /// frame on the link (default: the latest connect's address). No link: nothing, no serial.</summary>
    public void SendMessage(uint pServerName, CByteBuffer? pBuffer, string? strIp = "", int nPort = 0)
    {
        if (string.IsNullOrEmpty(strIp) || nPort == 0)
        {
            strIp = m_strIp;
            nPort = m_nPort;
        }
        var link = GetSocketByAddr(strIp, nPort);
        if (link == null || pBuffer == null) return;
        lock (link.SyncRoot)
        {
            int n = pBuffer.GetSize();
            if (n > MAX_CLIENT_BODY)
            {
                // The length field is signed 16-bit: such a body cannot be framed.
                Engine.Debug.LogError("发协议：" + pServerName + " 数据包超过32K，不发送:" + n);
                return;
            }
            if (!link.CanQueueSend(pServerName)) return;
            var frame = CByteBufferPool.getInstance().popByteBuffer();
            frame.Clear();
            frame.WriteUInt((uint)(Interlocked.Increment(ref m_pac_idx) - 1));
            frame.WriteUInt(pServerName);
            frame.WriteShort((short)n);
            if (n >= 30720) Engine.Debug.LogError("发协议：" + pServerName + " 数据包大于30K:" + n);
            pBuffer.CopyBytes(frame, n);
            link.SaveSendBuffer(frame);
        }
    }

    // ---- heartbeat ---------------------------------------------------------------------

    public void EnableHeartBeatsTimer(bool enable)
    {
        lock (m_timerLock)
        {
            m_timerHeart?.Dispose();
            m_timerHeart = null;
            if (enable)
            {
                int period = Math.Max(1, HeartInterval);
                m_timerHeart = new Timer(_ => SendHeartBeats(), null, period, period);
            }
        }
    }

    public void SendHeartBeats()
    {
        try { SendMessage(HEART_MESSAGE_ID, m_byteBufferHeart, "", 0); }
        catch (Exception e) { Engine.Debug.LogError("CNetMonitor heartbeat: " + e.Message); }
    }

    // ---- lifetime ----------------------------------------------------------------------

    public virtual void Release()
    {
        EnableHeartBeatsTimer(false);
        ClearSocketConnect();
        m_bRunFlag = false;
    }

    /// <summary>Waits until the network thread has ended (after Release).</summary>
    internal bool WaitForThread(int ms) => m_thread?.Join(ms) ?? true;

    // ---- network thread ----------------------------------------------------------------

    void NetworkLoop()
    {
        var me = Thread.CurrentThread;
        while (m_bRunFlag && ReferenceEquals(m_thread, me))
        {
            Thread.Sleep(PASS_SLEEP_MS);
            RunPass();
        }
    }

    void RunPass()
    {
        try
        {
            lock (m_listLock)
            {
                m_passList.Clear();
                m_passList.AddRange(m_lstSockets);
            }
            m_toClose.Clear();
            foreach (var s in m_passList)
            {
                m_lastTaken = s;
                lock (s.SyncRoot)
                {
                    if (s.m_removed) continue;
                    StepLink(s);
                }
            }
            foreach (var s in m_toClose)
            {
                m_lastTaken = s;
                CloseSocket(s, true);
            }
        }
        catch (SocketException e)
        {
            Engine.Debug.LogError("CNetMonitor 异常 errcode: " + e.SocketErrorCode + " : " + e.Message);
            CloseSocket(m_lastTaken, true);
        }
        catch (Exception e)
        {
            Engine.Debug.LogError(e.Message);
            Engine.Debug.LogError(e.StackTrace);
        }
    }

    // One link's step of a pass, under the link's lock.
    void StepLink(CSocket s)
    {
        switch (s.m_state)
        {
            case CSocket.STATE_DEAD:
                m_toClose.Add(s);
                break;
            case CSocket.STATE_CONNECTING:
                if (s.IsTimeOut() && !IsSocketConnected(s.m_socket))
                {
                    Engine.Debug.LogError("CNetMonitor IsTimeOut del " + s.address + " " + s.port);
                    m_toClose.Add(s);
                }
                else if (s.IsConnected() == CSocket.STATE_OPEN) { }
                else if (!IsSocketConnected(s.m_socket))
                    Engine.Debug.LogError("CNetworkMonitor isConnected != OPENED");
                break;
            case CSocket.STATE_OPEN:
                StepOpenLink(s);
                break;
        }
    }

    void StepOpenLink(CSocket s)
    {
        var sock = s.m_socket;
        if (sock == null || (!sock.Connected && !IsSocketConnected(sock)))
        {
            Engine.Debug.LogError("CNetMonitor not connected to the remote server");
            m_toClose.Add(s);
            return;
        }
        // While the receive queues are full the socket stays unread: the kernel's window then
        // holds the peer back until the main thread has taken messages out.
        if (!m_recv.IsFull && sock.Poll(1, SelectMode.SelectRead))
        {
            int r = s.BeginReceiveBuffer();
            if (r == -1) return;
            if (r == CSocket.RECV_TOO_LARGE)
            {
                Engine.Debug.LogError("CNetMonitor close connection, frame too large: " + s.address + " " + s.port);
                m_toClose.Add(s);
                return;
            }
            // A readable socket that yields nothing has reached the end of the stream when the
            // receive succeeded; otherwise the zero-byte test decides.
            if (r == 0 && (s.m_peerClosed || !IsSocketConnected(sock)))
            {
                Engine.Debug.LogError("CNetMonitor close connection, can not recv tsize:" + r);
                m_toClose.Add(s);
                return;
            }
        }
        if (s.m_writeBuffers.Count > 0 && sock.Poll(1, SelectMode.SelectWrite))
            s.BeginSendData();
    }

    /// <summary>The zero-byte test: a send of nothing in non-blocking mode that succeeds or would
    /// block means the link is alive. The blocking mode is restored in every case.</summary>
    public static bool IsSocketConnected(Socket? socket)
    {
        if (socket == null) return false;
        bool blocking = socket.Blocking;
        try
        {
            socket.Blocking = false;
            socket.Send(ReadOnlySpan<byte>.Empty, SocketFlags.None, out var err);
            return err is SocketError.Success or SocketError.WouldBlock;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            try { socket.Blocking = blocking; } catch (Exception) { }
        }
    }

    public bool IsSocketConnected(CSocket socket) => IsSocketConnected(socket.m_socket);

    // ---- delivery (main thread) --------------------------------------------------------

    /// <summary>Hands at most DeliverLimit entries of the drain queue to onReceivePack, then flips
    /// the queues. No lock is held while the receiver runs.</summary>
    public void onUpdate()
    {
        if (!NetworkReachable())
        {
            Engine.Debug.LogError("ClearSocketConnect");
            ClearSocketConnect();
            return;
        }
        var recv = m_recv;
        int handed = 0;
        int limit = DeliverLimit;
        while (handed < limit)
        {
            (int key, CDataPackage? pack) e;
            lock (recv.Lock)
            {
                var drain = recv.Flag ? recv.m_recvMsgs1 : recv.m_recvMsgs2;
                if (!drain.TryDequeue(out e)) break;
                recv.Taken(e.pack);
                if (e.pack == null)
                {
                    Engine.Debug.LogError("CNetMonitor 异常 网络包对象为空: " + e.key + " 时间：" + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss"));
                    var pool = CByteBufferPool.getInstance();
                    while (drain.TryDequeue(out var rest))
                    {
                        recv.Taken(rest.pack);
                        if (rest.pack != null) pool.pushDp(rest.pack);
                    }
                    break;
                }
            }
            handed++;
            e.pack.Reset();
            onReceivePack?.Invoke(e.key, e.pack);
        }
        lock (recv.Lock)
        {
            recv.Flag = !recv.Flag;
            globalLock = recv.Flag;
        }
    }

    internal int PendingEntries => m_recv.Count;

    // ---- addresses ---------------------------------------------------------------------

    public static string GetIPv6(string? mHost, string? mPort) => mHost + "&&ipv4";

    /// <summary>The address text and family to connect with.</summary>
    public static void getIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        newServerIp = serverIp;
        mIPType = AddressFamily.InterNetwork;
        try
        {
            var parts = GetIPv6(serverIp, serverPorts).Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            Engine.Debug.LogError("GetIPv6 error:" + e);
        }
    }
}

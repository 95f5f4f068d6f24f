// Ready-made message buffers and packages, shared by the main, network and heartbeat threads.
// Each operation runs under the pool's own lock, the last lock of the connection's lock order.
// What the pool grew beyond its working size goes back to the runtime: objects beyond twice
// POOL_SIZE are not kept, and a returned object whose storage grew past PoolBufferKeepBytes drops
// that storage when keeping it would take the pool's pooled storage past PoolRetainMaxBytes (so
// a steady run of large messages still reuses its buffers, but a burst does not stay resident).
using Client.Core.Configuration;
using Client.Core.Services;

namespace Client.Net;

public class CByteBufferPool
{
    public static int POOL_SIZE = 100;
    public static CByteBufferPool? m_instance { get => ClientState.Current.Get<CByteBufferPool>(); set => ClientState.Current.Set(value); }
    static readonly object s_instanceLock = new();

    readonly object m_lock = new();
    Stack<CByteBuffer>? m_buffers;
    Stack<CDataPackage>? m_packages;
    readonly int m_keepBytes = (int)Math.Min(DeploymentSettings.PoolBufferKeepBytes, int.MaxValue);
    readonly long m_retainMax = DeploymentSettings.PoolRetainMaxBytes;
    long m_retained; // storage held by pooled objects, guarded by m_lock

    int MaxKept => Math.Max(POOL_SIZE, 1) * 2;

    public static CByteBufferPool getInstance()
    {
        var inst = m_instance;
        if (inst != null) return inst;
        lock (s_instanceLock) return m_instance ??= new CByteBufferPool();
    }

    /// <summary>Fills both stacks with POOL_SIZE new objects of each kind unless each already
    /// holds more than half of POOL_SIZE.</summary>
    public void initPool()
    {
        lock (m_lock) Fill();
    }

    void Fill()
    {
        int size = POOL_SIZE;
        if (m_buffers != null && m_packages != null && m_buffers.Count > size / 2 && m_packages.Count > size / 2)
            return;
        m_buffers ??= new Stack<CByteBuffer>(Math.Max(size, 0));
        m_packages ??= new Stack<CDataPackage>(Math.Max(size, 0));
        for (int i = 0; i < size; i++)
        {
            m_buffers.Push(new CByteBuffer { m_inPool = true });
            m_packages.Push(new CDataPackage { m_inPool = true });
        }
    }

    public CByteBuffer popByteBuffer()
    {
        lock (m_lock)
        {
            if (m_buffers == null || m_buffers.Count == 0) Fill();
            var b = m_buffers!.Count > 0 ? m_buffers.Pop() : new CByteBuffer();
            m_retained -= b.Capacity;
            b.m_inPool = false;
            return b;
        }
    }

    public CDataPackage popDp()
    {
        lock (m_lock)
        {
            if (m_packages == null || m_packages.Count == 0) Fill();
            var p = m_packages!.Count > 0 ? m_packages.Pop() : new CDataPackage();
            m_retained -= p.Capacity;
            p.m_inPool = false;
            return p;
        }
    }

    public void pushByteBuffer(CByteBuffer? cbf)
    {
        if (cbf == null) return;
        cbf.Clear();
        lock (m_lock)
        {
            if (cbf.m_inPool) { Refused(cbf); return; }
            var stack = m_buffers ??= new Stack<CByteBuffer>();
            if (stack.Count >= MaxKept) return; // beyond the working size: left to the collector
            Keep(cbf);
            cbf.m_inPool = true;
            stack.Push(cbf);
        }
    }

    public void pushDp(CDataPackage? cdp)
    {
        if (cdp == null) return;
        cdp.Clear();
        lock (m_lock)
        {
            if (cdp.m_inPool) { Refused(cdp); return; }
            var stack = m_packages ??= new Stack<CDataPackage>();
            if (stack.Count >= MaxKept) return; // beyond the working size: left to the collector
            Keep(cdp);
            cdp.m_inPool = true;
            stack.Push(cdp);
        }
    }

    // Counts the object's storage as pooled, dropping storage past the working size first when
    // the pool holds as much as it may.
    void Keep(CByteBuffer b)
    {
        if (b.Capacity > m_keepBytes && m_retained + b.Capacity > m_retainMax) b.TrimStorage(m_keepBytes);
        m_retained += b.Capacity;
    }

    internal long RetainedBytes { get { lock (m_lock) return m_retained; } }

    // A second push of an object already in the pool would hand it to two takers at once.
    static void Refused(CByteBuffer b) =>
        Engine.Debug.LogWarning("CByteBufferPool: " + b.GetType().Name + " pushed twice; the second push is ignored");

    public string toString()
    {
        lock (m_lock)
            return "cbytebuff size:" + (m_buffers?.Count ?? 0) + ", cdatapackage size:" + (m_packages?.Count ?? 0);
    }

    internal int BufferCount { get { lock (m_lock) return m_buffers?.Count ?? 0; } }
    internal int PackageCount { get { lock (m_lock) return m_packages?.Count ?? 0; } }
}

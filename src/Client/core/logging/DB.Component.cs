// The DB component: made on first use on the managers' object, it listens to the engine's log
// from its start until it is destroyed, and each frame notices the upload switch being turned
// on again, which forgets the errors already sent.
using Engine;
using Client.Core.Services;

namespace Client.Core.Logging;

public partial class DB : Behaviour
{
    LogCallback? m_handler;

    /// <summary>The component; added to the managers' object when there is none yet.</summary>
    public static DB getInstance()
    {
        if (mInstance == null)
        {
            var host = ClientServices.Current.ManagerHost.Host();
            mInstance = host.GetComponent<DB>() ?? host.AddComponent<DB>();
        }
        return mInstance;
    }

    static volatile bool s_debugEnabled = true;

    /// <summary>Lets every log type through (the filter at Exception, which is where it stays).</summary>
    public static void FilterLogType() { }

    /// <summary>Turns logging on or off: while off, the three calls write nothing and the
    /// component ignores the engine's messages.</summary>
    public static void EnableDebug(bool isEnabled) => s_debugEnabled = isEnabled;

    protected override void Start()
    {
        mLastActiveHttp = !IsActiveHttp;
        AddListener();
    }

    protected override void Update()
    {
        bool active = IsActiveHttp;
        if (active && !mLastActiveHttp)
        {
            lock (m_gate) mHttpLogCache.Clear();
        }
        mLastActiveHttp = active;
    }

    protected override void OnDestroy()
    {
        RemoveListener();
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }

    void OnEngineLog(string condition, string stackTrace, LogType type)
    {
        if (s_debugEnabled) LogCallbackHandler(condition, stackTrace, type);
    }

    public void AddListener()
    {
        lock (m_gate)
        {
            if (m_listening) return;
            m_handler ??= OnEngineLog;
            Debug.LogMessageReceived += m_handler;
            m_listening = true;
        }
    }

    public void RemoveListener()
    {
        lock (m_gate)
        {
            if (!m_listening) return;
            Debug.LogMessageReceived -= m_handler;
            m_listening = false;
            mLocalLogError.Clear();
        }
    }
}

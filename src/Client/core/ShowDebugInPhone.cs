// The on-device log console: collects the engine's log messages in memory by kind and writes
// errors (message, then stack trace, one line each) to "/outLog.txt" in the persistent folder
// at its next per-frame step. This is the data side; the panel that draws it (a bar of toggle
// buttons and three scroll views) reads the lists and the switches below.
using System.Numerics;
using System.Text;
using Engine;

/// <summary>One collected log line.</summary>
public class LogData
{
    public string output = "";
    public string stack = "";

    public static LogData Init(string? o, string? s) => new() { output = o ?? "", stack = s ?? "" };
}

public class ShowDebugInPhone : Behaviour
{
    public const string FileName = "/outLog.txt";

    public List<LogData> logDatas = [];
    public List<LogData> errorDatas = [];
    public List<LogData> warningDatas = [];
    /// <summary>Texts waiting to be written to the console file.</summary>
    public static List<string> mWriteTxt = [];
    public Vector2 uiLog, uiError, uiWarning;
    public bool open, showStack, showLog, showError, showWarning;
    public string outpath = "";
    /// <summary>The last failure to write the console file, or null.</summary>
    public string? mFileFailure;

    static readonly UTF8Encoding s_utf8 = new(false);
    readonly object m_gate = new();
    LogCallback? m_handler;

    protected override void Start()
    {
        outpath = Folders.PersistentDataPath + FileName;
        try { if (File.Exists(outpath)) File.Delete(outpath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DB.LogWarning("ShowDebugInPhone: cannot delete " + outpath + ": " + e.Message);
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        m_handler ??= HangleLog;
        Debug.LogMessageReceived += m_handler;
    }

    protected override void OnDisable()
    {
        if (m_handler != null) Debug.LogMessageReceived -= m_handler;
    }

    public void HangleLog(string logString, string stackTrace, LogType type)
    {
        lock (m_gate)
        {
            switch (type)
            {
                case LogType.Error:
                case LogType.Exception:
                    errorDatas.Add(LogData.Init(logString, stackTrace));
                    lock (mWriteTxt)
                    {
                        mWriteTxt.Add(logString ?? "");
                        mWriteTxt.Add(stackTrace ?? "");
                    }
                    break;
                case LogType.Warning: warningDatas.Add(LogData.Init(logString, stackTrace)); break;
                case LogType.Log: logDatas.Add(LogData.Init(logString, stackTrace)); break;
            }
        }
    }

    protected override void Update()
    {
        lock (m_gate) { if (errorDatas.Count == 0) return; }
        if (outpath.Length == 0) return;
        try
        {
            using var writer = new StreamWriter(outpath, append: true, s_utf8);
            lock (mWriteTxt)
            {
                foreach (var text in mWriteTxt) { writer.Write(text); writer.Write('\n'); }
                mWriteTxt.Clear();
            }
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not through the log: an error here would only add more to write.
            mFileFailure = e.Message;
        }
    }

    // Actions of the panel's buttons.

    /// <summary>">>Open": switches the panel; closing it also hides the three lists.</summary>
    public void ToggleOpen()
    {
        open = !open;
        if (!open) showLog = showError = showWarning = false;
    }

    /// <summary>"清理": empties the three lists and hides them; texts waiting for the file stay.</summary>
    public void Clear()
    {
        lock (m_gate)
        {
            logDatas = [];
            errorDatas = [];
            warningDatas = [];
        }
        showLog = showError = showWarning = false;
    }

    /// <summary>"显示堆栈".</summary>
    public void ToggleStack() => showStack = !showStack;
    public void ToggleLog() => showLog = !showLog;
    public void ToggleError() => showError = !showError;
    public void ToggleWarning() => showWarning = !showWarning;

    /// <summary>Captions of the buttons shown while the panel is open, in order.</summary>
    public string[] OpenButtonCaptions() =>
    [
        "清理", "显示堆栈",
        "显示log日志:" + (showLog ? "True" : "False"),
        "显示error日志:" + (showError ? "True" : "False"),
        "显示warning日志:" + (showWarning ? "True" : "False"),
    ];
}

// The on-device log console: collects the engine's log messages in memory by kind, writes
// errors (message, then stack trace, one line each) to "/outLog.txt" in the persistent folder
// at its next per-frame step, and draws a debug panel: a bar of buttons at the top left
// (">>Open" opens the others: clear, stack traces on or off, and one switch a list) and, below
// it, one boxed scroll view for each list switched on (log white, error red, warning yellow).
// Only the entries in sight are drawn, so a long list costs what its visible part costs.
using System.Numerics;
using System.Text;
using Engine;
using Client.Core.Services;

namespace Client.Core.Logging;

public class ShowDebugInPhone : GuiBehaviour
{
    public const string FileName = "/outLog.txt";

    public List<LogData> logDatas = [];
    public List<LogData> errorDatas = [];
    public List<LogData> warningDatas = [];
    /// <summary>Texts waiting to be written to the console file.</summary>
    public static List<string> mWriteTxt { get => States.mWriteTxt; set => States.mWriteTxt = value; }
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
        base.OnEnable();
        m_handler ??= HangleLog;
        Debug.LogMessageReceived += m_handler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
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

    // Captions of the buttons, with the switch values they show.
    public const string OpenCaption = ">>Open", ClearCaption = "清理", StackCaption = "显示堆栈";
    const string LogOn = "显示log日志:True", LogOff = "显示log日志:False";
    const string ErrorOn = "显示error日志:True", ErrorOff = "显示error日志:False";
    const string WarningOn = "显示warning日志:True", WarningOff = "显示warning日志:False";

    /// <summary>Captions of the buttons shown while the panel is open, in order.</summary>
    public string[] OpenButtonCaptions() =>
        [ClearCaption, StackCaption, showLog ? LogOn : LogOff, showError ? ErrorOn : ErrorOff, showWarning ? WarningOn : WarningOff];

    // ---- the panel ----

    /// <summary>Padding inside the bar and the list boxes, and the gap between the bar's buttons.</summary>
    public const float Padding = 4f, Spacing = 4f;
    static readonly GuiStyle s_box = GuiStyle.Box;

    protected override void OnGUI()
    {
        float w = Screen.Width, h = Screen.Height;
        float buttonH = h * 0.1f, openW = w * 0.2f, otherW = w * 0.15f;

        // The bar: ">>Open", and while open the five buttons after it.
        float barW = Padding + openW + (open ? 5f * (Spacing + otherW) : 0f) + Padding;
        float barH = Padding + buttonH + Padding;
        Gui.Box(new Rect(0, 0, barW, barH), null, s_box);
        float x = Padding;
        if (Gui.Button(new Rect(x, Padding, openW, buttonH), OpenCaption)) ToggleOpen();
        x += openW + Spacing;
        if (open)
        {
            if (Gui.Button(new Rect(x, Padding, otherW, buttonH), ClearCaption)) Clear();
            x += otherW + Spacing;
            if (Gui.Button(new Rect(x, Padding, otherW, buttonH), StackCaption)) ToggleStack();
            x += otherW + Spacing;
            if (Gui.Button(new Rect(x, Padding, otherW, buttonH), showLog ? LogOn : LogOff)) ToggleLog();
            x += otherW + Spacing;
            if (Gui.Button(new Rect(x, Padding, otherW, buttonH), showError ? ErrorOn : ErrorOff)) ToggleError();
            x += otherW + Spacing;
            if (Gui.Button(new Rect(x, Padding, otherW, buttonH), showWarning ? WarningOn : WarningOff)) ToggleWarning();
        }

        // The lists switched on share the height below the bar, in the order log, error, warning.
        int shown = (showLog ? 1 : 0) + (showError ? 1 : 0) + (showWarning ? 1 : 0);
        if (shown == 0) return;
        float panelH = MathF.Max(0f, h - barH) / shown;
        float y = barH;
        var tint = Gui.Color;
        lock (m_gate)
        {
            if (showLog) { uiLog = DrawList(new Rect(0, y, w, panelH), logDatas, uiLog, Color.White); y += panelH; }
            if (showError) { uiError = DrawList(new Rect(0, y, w, panelH), errorDatas, uiError, Color.Red); y += panelH; }
            if (showWarning) uiWarning = DrawList(new Rect(0, y, w, panelH), warningDatas, uiWarning, Color.Yellow);
        }
        Gui.Color = tint;
    }

    // One list: a box in the list's colour around a scroll view of its entries.
    Vector2 DrawList(Rect area, List<LogData> list, Vector2 scroll, Color color)
    {
        Gui.Color = color;
        Gui.Box(area, null, s_box);
        var view = new Rect(area.X + Padding, area.Y + Padding, MathF.Max(0f, area.Width - 2 * Padding), MathF.Max(0f, area.Height - 2 * Padding));
        float width = MathF.Max(0f, view.Width - Gui.ScrollBarWidth);
        // Entries may arrive while drawing (a log call from a control): draw those counted here.
        int count = list.Count;
        float total = 0f;
        for (int i = 0; i < count; i++) total += list[i].Height(showStack);
        scroll = Gui.BeginScrollView(view, scroll, new Rect(0, 0, width, total));
        float top = scroll.Y, bottom = scroll.Y + view.Height, y = 0f;
        for (int i = 0; i < count && y < bottom; i++)
        {
            var entry = list[i];
            float eh = entry.Height(showStack);
            if (y + eh > top) entry.Show(showStack, 0f, y, width);
            y += eh;
        }
        Gui.EndScrollView();
        return scroll;
    }

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public List<string> mWriteTxt = [];
    }
}

// The script host: the one gate from engine-side code into the Lua scripts. It starts the
// runtime (registering the exported classes a few per frame, with progress on the transition
// view), gives it the script loader and the error hook, calls script functions by dotted global
// name, and delivers the queued interface events to "HandleEvent" once a frame, late in the frame.
//
// States: no runtime; starting (m_bBuild set, no state yet: every call is refused with the
// warning); running (m_LuaState set).
using System.Collections;
using Engine;
using Scripting;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Script;

public class CLuaManager : Behaviour, IFrameTick
{
    public const string NoStateWarning = NoScriptGate.NoStateWarning;
    public const string MissingFunctionError = "Can not find the lua function :";
    public const string DestroyedLog = "CLuamanager was destroyed ";

    /// <summary>Text of the error windows raised by script errors.</summary>
    public const string ConfigBanner = "================= 配置出错了，策划看一下\n";
    public const string ProtocolBanner = "================= 协议出错了，后端看一下\n";

    public static CLuaManager? g_instance { get => ClientState.Current.Get<CLuaManager>(); set => ClientState.Current.Set(value); }

    /// <summary>Exported classes registered per frame while the runtime starts.</summary>
    public static int RegistrationsPerFrame = 16;

    /// <summary>The main state of the running runtime; null until the runtime has started.</summary>
    public ScriptRuntime? m_LuaState;
    /// <summary>The runtime being started (or the running one).</summary>
    public ScriptRuntime? m_luaSvr;
    public bool m_bBuild;
    public string m_strLua = "";
    public readonly Queue<UILuaCall> m_lstUILuaCall = new();
    public readonly Queue<UILuaCall> m_lstUILuaCallFree = new();
    public string EventStr = "HandleEvent";
    public int m_len;

    Routine? m_initRoutine;
    ScriptRegistry? m_registry;
    string? m_lastErrorMessage, m_lastErrorTrace;

    public static CLuaManager getInstance()
    {
        if (g_instance == null)
        {
            var host = ClientServices.Current.ManagerHost.Host();
            g_instance = host.GetComponent<CLuaManager>() ?? host.AddComponent<CLuaManager>();
        }
        return g_instance!;
    }

    // ---- start ---------------------------------------------------------------------------

    /// <summary>Starts a new runtime that runs the script <paramref name="name"/> and its global
    /// `main` once every class is registered (which takes a few frames).</summary>
    public void initLua(string name)
    {
        CloseState();
        m_strLua = name;
        var runtime = new ScriptRuntime { CallBudget = DeploymentSettings.ScriptCallBudget };
        m_luaSvr = runtime;
        m_registry = LuaBinder.CreateRegistry();
        if (m_initRoutine != null) StopRoutine(m_initRoutine);
        m_bBuild = true;
        m_initRoutine = StartRoutine(InitRuntime(runtime, m_registry));
    }

    IEnumerator InitRuntime(ScriptRuntime runtime, ScriptRegistry registry)
    {
        // The error hook is attached first so that failed registrations are reported too.
        runtime.OnError += (message, trace) => OnScriptError(runtime, message, trace);
        while (!registry.IsDone)
        {
            for (int i = 0; i < RegistrationsPerFrame && registry.RegisterNext(runtime); i++) { }
            if (!ReferenceEquals(m_luaSvr, runtime)) yield break;
            InitProgress(registry.Percent);
            if (!registry.IsDone) yield return null;
        }
        m_initRoutine = null;
        InitComplete(runtime);
    }

    void InitProgress(int percent) =>
        ClientServices.Current.StartupView.SetTransTxt(ClientServices.Current.HotUpdate.IsCanHotfix ? "正在进入游戏中..." + percent + "%" : "");

    void InitComplete(ScriptRuntime runtime)
    {
        ClientServices.Current.StartupView.SetTransTxt(ClientServices.Current.HotUpdate.IsCanHotfix ? "载入游戏完毕，获取服务器列表中，请耐心等待..." : "");
        runtime.AddSearcher(LoadScript);
        m_LuaState = runtime;
        // Through require, so a missing module is reported by the runtime (and reaches the hook).
        var require = runtime.GetFunction("require");
        if (require == null || !require.Call(m_strLua))
        {
            // Without its main script the game cannot run: say so in the error window, in every
            // build kind, rather than go on with no scripts.
            DB.LogError("CLuaManager: the main script \"" + m_strLua + "\" cannot be loaded; the game does not start");
            ClientServices.Current.StartupView.ShowAlertUIError(MainScriptFailedText + m_strLua, "确定");
            return;
        }
        callFunction("main", null);
    }

    void CloseState()
    {
        var old = m_luaSvr;
        m_LuaState = null;
        m_luaSvr = null;
        if (m_initRoutine != null) { StopRoutine(m_initRoutine); m_initRoutine = null; }
        if (old != null && m_bBuild && !Platform.IsEditor) old.Dispose();
    }

    // ---- script loader ---------------------------------------------------------------------

    /// <summary>The error window's text when the main script cannot be loaded (+ its name).</summary>
    public const string MainScriptFailedText = "游戏脚本无法载入，请重新安装游戏：";

    /// <summary>The chunk of a module given in dotted form: the persistent script file (plain, or
    /// a password zip holding one entry named like the file), else the built-in "luaScript/" entry;
    /// null when neither has it, or when the file is there but cannot be read or unzipped. Only a
    /// regular file counts as the script file.</summary>

    public static byte[]? LoadScript(string moduleName)
    {
        if (string.IsNullOrEmpty(moduleName)) return null;
        string name = moduleName.Replace('.', '/');
        string? path = PathGuard.Confine(GlobalPath.PATH_LUA, name + GlobalPath.Extension_Lua);
        if (path == null)
        {
            DB.LogError("CLuaManager: the module name \"" + moduleName + "\" leaves the script folder; refused");
            return null;
        }
        if (File.Exists(path) && !FileKind.IsRegularFile(path))
        {
            // A FIFO or device is no script file (reading it could wait for ever): it counts as
            // absent, so the built-in script serves.
            DB.LogError("CLuaManager: " + path + " is not a regular file; the built-in script is used");
        }
        else if (File.Exists(path))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) { DB.LogError("CLuaManager: cannot read " + path + ": " + e.Message); return null; }
            if (!GlobalPath.is_lua_encry) return bytes;
            return ClientServices.Current.Archives.UnzipByte(bytes, Path.GetFileName(path), GlobalPath.lua_encry_key);
        }
        return Resources.LoadBytes("luaScript/" + name);
    }

    // ---- error hook ------------------------------------------------------------------------

    void OnScriptError(ScriptRuntime runtime, string message, string trace)
    {
        m_lastErrorMessage = message;
        m_lastErrorTrace = trace;
        string text = string.IsNullOrEmpty(trace) ? message : trace;
        // The log file gets every script error, whatever the build kind and the log switch.
        DB.LogErrorAlways("lua error: " + text);
        ErrorHook(text);
    }

    /// <summary>What happens to one error text reported by the runtime: dropped for the protocol
    /// event module; banners, the ignore list and the error window in builds of kind 1 and
    /// external-test builds; then the upload (sent only while the upload switch is on).</summary>
    public static void ErrorHook(string text)
    {
        if (text.Contains("public.netimpl.aoievent", StringComparison.Ordinal)) return;
        if (GlobalPath.package_type == (int)GlobalPath.PACKAGE_TYPE.INT_N || GlobalPath.external_test)
        {
            if (text.Contains("public.staticdata.tb", StringComparison.Ordinal)) text = ConfigBanner + text;
            else if (text.Contains("public.netimpl", StringComparison.Ordinal) && text.Contains("unserial", StringComparison.Ordinal))
                text = ProtocolBanner + text;
            foreach (var ignored in DB.ignoreList)
                if (!string.IsNullOrEmpty(ignored) && text.Contains(ignored, StringComparison.Ordinal)) return;
            ClientServices.Current.StartupView.ShowAlertUIError(text, "确定");
        }
        if (DB.IsActiveHttp) DB.getInstance().SendLogByHttp("lua errorReport", text);
    }

    // ---- calls -----------------------------------------------------------------------------

    /// <summary>Calls a script function by dotted global name with the arguments in order; results
    /// are dropped. The name is resolved at each call, so a reassigned function is the one
    /// called and a removed one is reported missing. Never throws.</summary>
    public void callFunction(string name, object?[]? args)
    {
        var state = Running();
        if (state == null) return;
        BeginCall();
        Conclude(name, state.CallNamed(name, args));
    }

    /// <summary>Two-argument form without an argument array (the event queue, the connection).</summary>
    public void callFunction<T1, T2>(string name, T1 a1, T2 a2)
    {
        var state = Running();
        if (state == null) return;
        BeginCall();
        Conclude(name, state.CallNamed(name, a1, a2));
    }

    /// <summary>Calls with exactly one argument (null passes nil); the function's first result, or
    /// null when there is no state, no such function, or the call failed.</summary>
    public object? callFunctionByName(string name, object? arg)
    {
        var state = Running();
        if (state == null) return null;
        BeginCall();
        var status = state.InvokeNamed(name, arg, out var result);
        Conclude(name, status);
        return status == ScriptCallStatus.Done ? result : null;
    }

    ScriptRuntime? Running()
    {
        var state = m_LuaState;
        if (state != null && !state.IsDisposed) return state;
        DB.LogWarning(NoStateWarning);
        return null;
    }

    void Conclude(string name, ScriptCallStatus status)
    {
        if (status == ScriptCallStatus.Missing) DB.LogError(MissingFunctionError + name);
        else if (status == ScriptCallStatus.Failed) LogFailure(name);
    }

    void BeginCall() => m_lastErrorMessage = m_lastErrorTrace = null;

    void LogFailure(string name)
    {
        DB.LogError("error fun : " + name);
        DB.LogError("error message : " + (m_lastErrorMessage ?? ""));
        DB.LogError("error message : " + (m_lastErrorTrace ?? ""));
    }

    // ---- interface events ------------------------------------------------------------------

    /// <summary>Queues an interface event for "HandleEvent".</summary>
    public void callLuaFunc(string eventId, object? value)
    {
        var record = m_lstUILuaCallFree.Count > 0 ? m_lstUILuaCallFree.Dequeue() : new UILuaCall();
        record.strEventID = eventId;
        record.oParams = value;
        m_lstUILuaCall.Enqueue(record);
    }

    /// <summary>Delivers exactly the events queued before this pass, oldest first; events queued
    /// meanwhile wait for the next pass. Called late in each frame by the per-frame driver.</summary>
    /// <summary>The per-frame driver's late tick: delivers the queued events while this host lives.</summary>
    void IFrameTick.Tick()
    {
        if (this) onUpdate();
    }

    public void onUpdate()
    {
        m_len = m_lstUILuaCall.Count;
        while (m_len > 0)
        {
            var record = m_lstUILuaCall.Peek();
            callFunction(EventStr, record.strEventID, record.oParams);
            m_lstUILuaCall.Dequeue();
            record.oParams = null;
            m_lstUILuaCallFree.Enqueue(record);
            m_len--;
        }
    }

    // ---- tasks -----------------------------------------------------------------------------

    /// <summary>Calls the function without arguments at the end of the next frame.</summary>
    public void doTaskNextFrame(EVENT_VOID function)
    {
        if (function == null) return;
        StartRoutine(NextFrameTask(function));
    }

    static IEnumerator NextFrameTask(EVENT_VOID function)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        try { function(); }
        catch (Exception e) { DB.LogError("doTaskNextFrame: " + e.Message); }
    }

    /// <summary>Restarts the runtime with the same main script at the end of this frame.</summary>
    public void reInitLua() => StartRoutine(ReInit());

    IEnumerator ReInit()
    {
        CCamera.KeepSkeleton();
        yield return WaitForEndOfFrame.Instance;
        initLua(m_strLua);
    }

    /// <summary>Kilobytes in use by the runtime's heap; 0 without a state.</summary>
    public int GetMemory() => m_LuaState?.MemoryKB ?? 0;

    public void GCAll() => m_LuaState?.FullGC();

    public void QuitGame() => Application.Quit();

    protected override void OnDestroy()
    {
        CloseState();
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        DB.Log(DestroyedLog);
    }
}

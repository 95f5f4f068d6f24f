// The script gate through the script host: calls and queued events go to the host's running state
// (the host is made on first use, and answers as a host without a state until the scripts run).
using Scripting;
using Client.Core.Services;

namespace Client.Script;

public sealed class ScriptHostGate : IScriptGate
{
    public object? CallFunctionByName(string name, object? argument) =>
        CLuaManager.getInstance().callFunctionByName(name, argument);

    public void CallFunction(string name, object?[]? args) => CLuaManager.getInstance().callFunction(name, args);

    public void CallFunction<T1, T2>(string name, T1 a1, T2 a2) => CLuaManager.getInstance().callFunction(name, a1, a2);

    public void QueueEvent(string eventId, object? value) => CLuaManager.getInstance().callLuaFunc(eventId, value);

    public void Start(string mainModule) => CLuaManager.getInstance().initLua(mainModule);

    public IFrameTick EventQueue => CLuaManager.getInstance();

    public void Drop() => CLuaManager.g_instance = null;

    public Engine.GameObject? HostObject => CLuaManager.g_instance is { } host && host ? host.GameObject : null;

    public ScriptRuntime? Runtime =>
        CLuaManager.g_instance is { } host && host ? host.m_LuaState ?? host.m_luaSvr : null;
}

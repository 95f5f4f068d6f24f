// Questions that the core services ask of parts of the client that stand elsewhere: the script
// host and the platform layer (channel SDK, device information, the player's role). Each is a
// settable delegate with a harmless default, and the owner of the answer installs the real one
// at start-up. A delegate that throws means "this value cannot be obtained now".
public static class CoreHooks
{
    /// <summary>The script-host warning for a call made while no script state runs.</summary>
    public const string NoStateWarning = "m_luastate is null, callfunction returned;";

    /// <summary>Calls a script function by dotted name with exactly one argument (null passes nil)
    /// and returns its first result, or null. The default behaves like a host without a state.</summary>
    public static Func<string, object?, object?> CallFunctionByName = DefaultCallFunctionByName;

    /// <summary>The channel id of the channel SDK.</summary>
    public static Func<string> ChannelId = () => "";

    /// <summary>The device identity (the device-information provider).</summary>
    public static Func<string> DeviceId = () => "";

    /// <summary>The application's build version code.</summary>
    public static Func<int> VersionCode = () => 0;

    /// <summary>The device's model text.</summary>
    public static Func<string> PhoneModel = () => "";

    /// <summary>The device's free-memory text.</summary>
    public static Func<string> AvailMemory = () => "";

    /// <summary>The device's operating-system text.</summary>
    public static Func<string> SystemVersion = () => "";

    /// <summary>The own role's id; throws when the scripts do not answer.</summary>
    public static Func<string> RoleId = () => RequireText("ava_myself.GetUid");

    /// <summary>The own role's name; throws when the scripts do not answer.</summary>
    public static Func<string> RoleName = () => RequireText("ava_myself.GetNameMain");

    /// <summary>The own role's level; 0 when the scripts do not answer a number.</summary>
    public static Func<int> RoleLevel = () => Convert32(CallFunctionByName("ava_myself.GetTrueLevel", null));

    /// <summary>The object the core managers live on (the main camera's object). The default
    /// finds or makes a kept object "CoreManagers".</summary>
    public static Func<Engine.GameObject> ManagerObject = DefaultManagerObject;

    /// <summary>Puts every hook back to its default (tests).</summary>
    public static void Reset()
    {
        CallFunctionByName = DefaultCallFunctionByName;
        ManagerObject = DefaultManagerObject;
        ChannelId = () => "";
        DeviceId = () => "";
        VersionCode = () => 0;
        PhoneModel = () => "";
        AvailMemory = () => "";
        SystemVersion = () => "";
        RoleId = () => RequireText("ava_myself.GetUid");
        RoleName = () => RequireText("ava_myself.GetNameMain");
        RoleLevel = () => Convert32(CallFunctionByName("ava_myself.GetTrueLevel", null));
    }

    static Engine.GameObject DefaultManagerObject()
    {
        var found = Engine.GameObject.Find("CoreManagers");
        if (found != null) return found;
        var made = new Engine.GameObject("CoreManagers");
        Engine.EngineObject.DontDestroyOnLoad(made);
        return made;
    }

    static object? DefaultCallFunctionByName(string name, object? argument)
    {
        DB.LogWarning(NoStateWarning);
        return null;
    }

    static string RequireText(string function) =>
        CallFunctionByName(function, null)?.ToString()
        ?? throw new InvalidOperationException("the script function " + function + " answered nothing");

    static int Convert32(object? value) => UtilObject.ToInt32(value);
}

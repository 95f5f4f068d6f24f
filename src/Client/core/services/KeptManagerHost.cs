// The managers' object of a client without a scene skeleton: an object "CoreManagers" kept across
// scene loads, found again or made on first use.
using Engine;

namespace Client.Core.Services;

public sealed class KeptManagerHost : IManagerHost
{
    public const string ObjectName = "CoreManagers";

    public GameObject Host() => Find();

    /// <summary>The kept "CoreManagers" object, made when missing.</summary>
    public static GameObject Find()
    {
        var found = GameObject.Find(ObjectName);
        if (found != null) return found;
        var made = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(made);
        return made;
    }
}

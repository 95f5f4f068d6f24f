// Shows the pools' contents on the pool container object, for looking at them in a running client.
using Engine;
using Client.Core.Services;

namespace CLoader;

/// <summary>Shows the pools' two asset tables for inspection.</summary>
public class CPoolManagerLooker : Behaviour
{
    static CPoolManagerLooker? mInstance { get => ClientState.Current.Get<CPoolManagerLooker>(); set => ClientState.Current.Set(value); }

    public static CPoolManagerLooker? GetInstance()
    {
        if (mInstance != null && mInstance) return mInstance;
        var go = GameObject.Find(CPoolManager.CacheContainerName);
        if (go == null) return null;
        mInstance = go.AddComponent<CPoolManagerLooker>();
        return mInstance;
    }

    public Dictionary<string, object> tempObjPool => CPoolManager.GetInstance().GetTempObjPool();
    public Dictionary<string, object> dontDestroyPool => CPoolManager.GetInstance().GetDontDestroyPool();
}

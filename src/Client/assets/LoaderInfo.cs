// One request of the load queue; records are recycled through the queue's free list.
using Client.Core.Utilities;
namespace CLoader;

/// <summary>
/// Pairs a request's kind with a mutable record that holds its data until Release blanks it.
/// </summary>
public enum LoadType
{
    Com = 0,
    Sce = 1,
    UI = 2,
}

public class LoaderInfo
{
    public string? name;
    public string? path;
    public object? param;
    public LoadType loadType = LoadType.Com;
    public object? obj;
    public EVENT_ELEMENT_LOAD? eCall;
    public bool isClone;
    public CPoolManager.PoolType poolType = CPoolManager.PoolType.None;
    public bool isDontDestroy;

    /// <summary>
    /// Every field returns to its initial value; one left out would carry over from the old request
    /// into the next.
    /// </summary>
    public void Release()
    {
        name = null;
        path = null;
        param = null;
        loadType = LoadType.Com;
        obj = null;
        eCall = null;
        isClone = false;
        isDontDestroy = false;
        poolType = CPoolManager.PoolType.None;
    }
}

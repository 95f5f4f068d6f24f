// Base of a component of which one instance may exist per type. The first instance to wake
// registers itself; a later one removes itself (the component, not its object) and logs an
// error naming the type. It never creates its instance: that comes from a scene object.
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.Utilities;

public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>
{
    static T? mUniqueInstance { get => ClientState.Current.Get<T>(); set => ClientState.Current.Set(value); }

    /// <summary>The error text for a duplicate.</summary>
    public readonly string ERROR_LOG;

    protected SingletonMono()
    {
        ERROR_LOG = "There cannot be two instances of this singleton component : " + typeof(T).FullName + ".";
    }

    /// <summary>The registered instance; null before the first one wakes and after it is destroyed.</summary>
    public static T? Instance => mUniqueInstance == null ? null : mUniqueInstance;

    /// <summary>True while an instance is registered.</summary>
    public static bool Exists { get; private set; }

    /// <summary>The <typeparamref name="U"/> component on the same object, added when it has none.</summary>
    public U AddComponent<U>() where U : Component => GetComponent<U>() ?? GameObject.AddComponent<U>();

    protected override void Awake()
    {
        if (mUniqueInstance == null)
        {
            mUniqueInstance = (T)this;
            Exists = true;
        }
        else if (!ReferenceEquals(mUniqueInstance, this))
        {
            Destroy(this);
            DB.LogError(ERROR_LOG);
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(mUniqueInstance, this)) return;
        Exists = false;
        mUniqueInstance = null;
    }
}

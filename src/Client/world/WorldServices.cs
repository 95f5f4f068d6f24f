// The game world's links to the script host and to asset delivery, set once by the composition
// root (ClientWiring). Until then stand-ins answer: no scripts, and assets that never arrive.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Engine;
using Scripting;

namespace Client.World;

public static class WorldServices
{
    public static IWorldScripts Scripts { get; set; } = new NoScripts();
    public static IWorldAssets Assets { get; set; } = new NoAssets();

    /// <summary>Both back to the stand-ins (tests).</summary>
    public static void Reset()
    {
        Scripts = new NoScripts();
        Assets = new NoAssets();
    }

    sealed class NoScripts : IWorldScripts
    {
        public void Call(string name, object?[] args) { }
        public ScriptTable? NewTable() => null;
        public int MemoryKB => 0;
        public void CollectAll() { }
    }

    sealed class NoAssets : IWorldAssets
    {
        public string CheckAsset(string assetName) => assetName;
        public bool IsCacheAvatar() => false;
        /// <summary>
        /// The callback is not invoked, so code that waits for it, such as
        /// CBattleManager.OnViewLoaded, stays in its not-loaded state.
        /// </summary>
        public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow)
            => DB.LogWarning("world: no asset loader; " + assetName + " is not loaded");
        public object? LoadShader(string shaderSpec) => null;
        public void GCAll() { }
        public void CacheGameObject(string key, GameObject go, bool isUnActive)
        {
            if (isUnActive) go.SetActive(false);
        }
        public void AddUsingGoContainer(GameObject go) { }
        public void CacheDontDestroyObj(string key, object obj) { }
        public void RecycleEffects(GameObject root, bool onlyDetachable) { }
        public void PreLoadEfx(string effectName, int count, bool cache) => DB.LogWarning("world: no effect manager; " + effectName + " is not preloaded");
        /// <summary>
        /// Ends in the same warning as the synchronous form; done is not called, so no count is
        /// reported.
        /// </summary>
        public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache) => PreLoadEfx(effectName, count, cache);
    }
}

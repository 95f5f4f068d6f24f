/*
 * Times the registry's onUpdate on its own and straight after ten MoveAvatar calls. Setup builds a
 * flat ground, a camera, the own unit as uid 1 and units 2 to 500, then warms up through the same
 * Moves method that the second benchmark times. Both benchmarks call the registry directly and do
 * not step the frame driver.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.World;
using Engine;

namespace Client.Bench;

/// <summary>The unit registry's per-frame pass with 500 registered units: the rotating visibility,
/// layer and mesh checks alone, and with ten server moves queued before each pass.</summary>
[MemoryDiagnoser]
public class AvatarRegistryBench
{
    const int Units = 500;
    CAvatarManager m_reg = null!;
    FrameDriver m_driver = null!;
    int m_tick;

    sealed class InstantModels : IWorldAssets
    {
        public string CheckAsset(string assetName) => assetName;
        public bool IsCacheAvatar() => false;
        /// <summary>
        /// The callback runs before LoadAsyn returns and gets a new object on each call, so a
        /// requested model is there at once. The clone, cache and show flags have no effect.
        /// </summary>
        public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow)
            => callback(assetName, new GameObject(assetName), param);
        public object? LoadShader(string shaderSpec) => null;
        public void GCAll() { }
        public void CacheGameObject(string key, GameObject go, bool isUnActive) => go.SetActive(!isUnActive);
        public void AddUsingGoContainer(GameObject go) { }
        public void CacheDontDestroyObj(string key, object obj) { }
        public void RecycleEffects(GameObject root, bool onlyDetachable) { }
        public void PreLoadEfx(string effectName, int count, bool cache) { }
        public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_driver = new FrameDriver(1f / 30f);
        WorldLayers.Define();
        WorldServices.Assets = new InstantModels();
        var ground = new GameObject("ground") { Layer = WorldLayers.Map };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        ground.Transform.Position = new Vector3(100, -0.5f, 100);
        var cam = new GameObject("cam").AddComponent<CamCtrl>();
        cam.m_activeDisOfAvatar = 20;
        CAvatarManager.g_instance = null;
        m_reg = CAvatarManager.getInstance();
        m_reg.isCheckAvatarHide = true;
        m_reg.isCheckAvatarElement = true;
        m_reg.CreateMyself(new CAvatarData { uid = 1, assetPath = "ava_p_me", posX = 100.5f, posZ = 100.5f, avaType = 1 });
        m_reg.SetMyself(m_reg.GetCAvatar(1));
        // Spreads the units over a grid: x runs from 60 to 139 and z grows by 3 for every 80 uids,
        // so uid 85 stands at (65, 63).
        for (uint i = 2; i <= Units; i++)
            m_reg.CreateAvatar(new CAvatarData { uid = i, assetPath = "ava_m_" + (i % 7), posX = 60 + i % 80, posZ = 60 + i / 80 * 3, avaType = (int)(i % 3) });
        for (int i = 0; i < Units; i++) m_reg.onUpdate();
        for (int i = 0; i < 2000; i++) Moves();
    }

    void Moves()
    {
        for (int k = 0; k < 10; k++)
        {
            // Stays within 2 to 500, so the own unit is not moved. Tick 50 with k = 3 gives 503 %
            // 499 = 4, hence uid 6: the run of ten wraps round to the first units.
            uint uid = (uint)(2 + (m_tick * 10 + k) % (Units - 1));
            m_reg.MoveAvatar(uid, new Vector3(6000 + (m_tick % 50) * 100, 0, 8000 + k * 100), 0f, null);
        }
        m_tick++;
        m_reg.onUpdate();
    }

    [Benchmark]
    public void PassWithoutMoves() => m_reg.onUpdate();

    [Benchmark]
    public void PassWithTenMoves() => Moves();
}

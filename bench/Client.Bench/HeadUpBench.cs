/*
 * Fills the scene with 300 units, gives each a plate cloned from one template and then drives
 * whole engine frames through Frame. The three benchmarks are the same method with different parts
 * of the work switched on, so their differences show what moving plates, bar values and new
 * numbers cost. Setup must create the units before their plates and hand over the template before
 * the first plate is added. It ends with 300 full frames as warm-up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.UI;
using Client.World;
using Engine;
using Toolkit;

namespace Client.Bench;

/// <summary>One whole frame of the head-up displays with 300 units, each with a head plate (name
/// label, icon, a trailing two-sprite blood bar): every plate placed again (the own unit jumps
/// each frame), every bar given a new value and its back bar easing, and one more floating number
/// a frame, so that about thirty are running at once; the panels rebuild what changed.</summary>
[MemoryDiagnoser]
public class HeadUpBench
{
    const int Units = 300;
    FrameDriver m_driver = null!;
    CFollowBlood m_numbers = null!;
    /// <summary>
    /// One parameter object serves all numbers; Frame rewrites its uid, position and text before
    /// each Add, while the font, speed and offsets stay as Setup left them.
    /// </summary>
    readonly CFollowBlood.AddParam m_param = new();
    /// <summary>
    /// In order of uid: index i holds the bar of unit i + 1.
    /// </summary>
    readonly List<BloodSlider> m_bars = new();
    /// <summary>
    /// Made in advance, so that building strings does not count towards a frame's time or
    /// allocation.
    /// </summary>
    readonly string[] m_texts = new string[64];
    CAvatar m_me = null!;
    int m_frame;

    sealed class InstantModels : IWorldAssets
    {
        public string CheckAsset(string assetName) => assetName;
        public bool IsCacheAvatar() => false;
        /// <summary>
        /// Builds a model with a head bone 1.7 above its root and calls back before returning. The
        /// bone is attached before the callback, so whoever receives the model can already find it.
        /// </summary>
        public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow)
        {
            var root = new GameObject(assetName);
            new GameObject("Bip001 Head").Transform.SetParent(root.Transform, false);
            root.Transform.Find("Bip001 Head")!.LocalPosition = new Vector3(0, 1.7f, 0);
            callback(assetName, root, param);
        }
        public object? LoadShader(string shaderSpec) => null;
        public void GCAll() { }
        public void CacheGameObject(string key, GameObject go, bool isUnActive) => go.SetActive(!isUnActive);
        public void AddUsingGoContainer(GameObject go) { }
        public void CacheDontDestroyObj(string key, object obj) { }
        public void RecycleEffects(GameObject root, bool onlyDetachable) { }
        public void PreLoadEfx(string effectName, int count, bool cache) { }
        public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache) { }
    }

    /// <summary>
    /// Builds the plate that is cloned for each unit. Setup looks up ui_name and Table by these
    /// names in the clones, so they must be changed in both places.
    /// </summary>
    static GameObject PlateTemplate(UIAtlas atlas, Font font)
    {
        var plate = new GameObject("plate");
        UISprite Sprite(string name, Transform parent, int width)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            var s = go.AddComponent<UISprite>();
            s.atlas = atlas;
            s.spriteName = "white";
            s.width = width;
            s.height = 8;
            return s;
        }
        Sprite("ui_icon", plate.Transform, 12);
        var name = new GameObject("ui_name");
        name.Transform.SetParent(plate.Transform, false);
        var label = name.AddComponent<UILabel>();
        label.font = font;
        label.fontSize = 18;
        var table = new GameObject("Table");
        table.Transform.SetParent(plate.Transform, false);
        var bar = table.AddComponent<BloodSlider>();
        // Equal to the width of both sprites below.
        bar.length = 80;
        bar.backBlood = Sprite("ui_hp_back", table.Transform, 80);
        bar.headBlood = Sprite("ui_hp_head", table.Transform, 80);
        return plate;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineWorld.Reset();
        ClientComposition.Fresh();
        m_driver = new FrameDriver(1f / 30f);
        // no renderer here: the panels keep their draw calls instead of queuing them for drawing
        UIPanel.submitToRenderer = false;
        WorldLayers.Define();
        WorldServices.Assets = new InstantModels();
        BuiltInScenes.BuildInterface();
        foreach (var n in new[] { "Main Camera", "Head Camera" })
        {
            var go = new GameObject(n);
            go.Transform.Position = new Vector3(100, 15, 80);
            go.Transform.EulerAngles = new Vector3(50, 0, 0);
            go.AddComponent<Camera>();
        }
        new GameObject("Directional light");
        new GameObject("GameMain").AddComponent<CCamera>();

        var atlas = new GameObject("atlas").AddComponent<UIAtlas>();
        var white = new UISpriteData { name = "white" };
        // The sprite covers the whole 8 x 8 texture assigned below.
        white.SetRect(0, 0, 8, 8);
        atlas.spriteList.Add(white);
        atlas.spriteMaterial = new Material("UI/Default") { MainTexture = new Texture2D(8, 8) };
        var info = new BitmapFontInfo { Size = 20, LineHeight = 24, Base = 18, Texture = new Texture2D(64, 64) };
        // Covers every character used here: digits and the minus sign for the floating numbers,
        // the two Chinese characters and the space for the names. All of them share one rectangle
        // and advance, so only the layout work is realistic, not the picture.
        foreach (var c in "-0123456789单位 ") info.Glyphs.Add(new BitmapGlyph { Id = c, X = 0, Y = 0, Width = 8, Height = 12, Advance = 9 });
        var font = new BitmapFont("bench_font", info);

        CAvatarManager.g_instance = null;
        var reg = CAvatarManager.getInstance();
        reg.CreateMyself(new CAvatarData { uid = 1, assetPath = "ava_p_me", posX = 100.5f, posZ = 100.5f, avaType = 1 });
        m_me = reg.GetCAvatar(1)!;
        reg.SetMyself(m_me);
        // A field 30 wide around the own unit: x runs from 85 to 114 and z from 90 to 110. Uid 65
        // stands at (90, 94).
        for (uint i = 2; i <= Units; i++)
            reg.CreateAvatar(new CAvatarData { uid = i, assetPath = "ava_m_" + (i % 7), posX = 85 + i % 30, posZ = 90 + i / 30 * 2, avaType = 2 });
        for (int i = 0; i < Units; i++) reg.onUpdate();

        var plates = AvatarInfoUI.getInstance()!;
        plates.AddHeadUIClone(PlateTemplate(atlas, font));
        plates.Enabled = true;
        // Starts at 1, so the own unit gets a plate as well.
        for (uint i = 1; i <= Units; i++)
        {
            plates.AddHeadUI(i);
            var plate = plates.GetHeadUI(i)!;
            plate.Transform.Find("ui_name")!.GameObject.GetComponent<UILabel>()!.text = "单位 " + i;
            m_bars.Add(plate.Transform.Find("Table")!.GameObject.GetComponent<BloodSlider>()!);
        }

        var view = new GameObject("ui_float_battle");
        view.Transform.SetParent(plates.con_game!.Transform, false);
        var template = new GameObject("ui_blood");
        template.Transform.SetParent(view.Transform, false);
        template.AddComponent<UILabel>();
        m_numbers = view.AddComponent<CFollowBlood>();
        m_numbers.followContainer = view.Transform;
        m_numbers.mFollowClone = template;
        // The curves run over 0 to 1: rise climbs from 0 to 1, fade falls from 1 to 0, and pop
        // shrinks from 1.5 to 1.
        var rise = AnimationCurve.Linear(0, 0, 1, 1);
        var fade = AnimationCurve.Linear(0, 1, 1, 0);
        var pop = AnimationCurve.Linear(0, 1.5f, 1, 1);
        m_numbers.InitCurve(rise, rise, fade, fade, pop, pop);
        // The key must equal the fontName set below, through which a number names its font.
        m_numbers.mFontDic["bench_font"] = font;
        // From -3 to -444 in steps of 7, so the texts have one to three digits.
        for (int i = 0; i < m_texts.Length; i++) m_texts[i] = "-" + (i * 7 + 3);
        m_param.fontName = "bench_font";
        m_param.fontSize = 24;
        m_param.speed = 1f;
        m_param.offsetXmin = 40; m_param.offsetXmax = 80; m_param.offsetYmin = 60; m_param.offsetYmax = 100;
        // warm up: pools, panels' buffers, glyphs
        for (int i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void FrameWithEverythingMoving() => Frame();

    /// <summary>The same frame with only the plates placed again (no bar values, no new number).</summary>
    [Benchmark]
    public void FramePlatesOnly() => Frame(bars: false, numbers: false);

    /// <summary>Nothing moves: the plates stay, the bars and numbers idle.</summary>
    [Benchmark]
    public void FrameStill() => Frame(jump: false, bars: false, numbers: false);

    /// <summary>
    /// Advances the scene by exactly one engine step, whichever flags are set. The changes are made
    /// before the step, so that the same frame processes them. With every flag on, the own unit's x
    /// alternates between 100.5 and 102.
    /// </summary>
    void Frame(bool jump = true, bool bars = true, bool numbers = true)
    {
        m_frame++;
        // the own unit jumps: every plate is placed again
        if (jump) m_me.Transform.Position = new Vector3(100.5f + (m_frame & 1) * 1.5f, 0, 100.5f);
        // Each bar gains 0.01 a frame and falls from 0.99 back to 0. The factor 13 spreads the
        // bars out: in frame 5, bar 10 gets 135 % 100 = 35, that is 0.35.
        if (bars)
            for (int i = 0; i < m_bars.Count; i++) m_bars[i].value = ((m_frame + i * 13) % 100) / 100f;
        if (!numbers)
        {
            m_driver.Step();
            return;
        }
        // Goes through uids 2 to 300 in turn, so the own unit gets no number. In frame 299 the
        // remainder is 0 and uid 2 comes round again.
        var unit = CAvatarManager.g_instance!.GetCAvatar((uint)(2 + m_frame % (Units - 1)))!;
        m_param.uid = unit.uid;
        // Read after the jump above and placed 2 over the unit's origin.
        m_param.startPos = unit.Transform.Position + new Vector3(0, 2, 0);
        m_param.text = m_texts[m_frame % m_texts.Length];
        m_numbers.Add(m_param);
        m_driver.Step();
    }
}

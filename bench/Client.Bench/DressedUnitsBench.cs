/*
 * Builds 200 units on identical skeletons, dresses them through the world's asset interface and
 * times their animation and drawing separately and together. The static helpers derive box meshes,
 * bind poses and clips from one pair of bone tables, so skeleton, skin and curve paths agree.
 * Setup connects each unit's animator, parts and animation player, then runs 60 warm-up frames.
 * Animate switches some clips and steps the engine, and SkinAndDraw renders the resulting state to
 * a headless device.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Assets;
using Client.World;
using Engine;

namespace Client.Bench;

/// <summary>200 dressed units (a 12-bone skeleton wearing four merged parts, about 290 vertices)
/// animated by their animation players, per frame: the animation step (animators advanced and
/// posed), the skinning and drawing pass of a camera that sees them all, and both. A tenth of the
/// units switch between run and idle each frame, with a cross-fade or (CrossFade false) by jumping
/// to the clip, so the same units are measured blended and plainly sampled.</summary>
[MemoryDiagnoser]
public class DressedUnitsBench
{
    const int Units = 200;
    static readonly string[] s_bones = ["root", "pelvis", "spine", "chest", "head", "l_arm", "l_hand", "r_arm", "r_hand", "l_leg", "r_leg", "prop"];
    /// <summary>
    /// Parent index of the bone at the same position in s_bones, -1 for the root. A parent must
    /// come before its children, because Setup attaches each bone to a transform it has already
    /// made.
    /// </summary>
    static readonly int[] s_parents = [-1, 0, 1, 2, 3, 3, 5, 3, 7, 1, 1, 8];

    /// <summary>
    /// The value is set before Setup runs and is read there, when the animations are configured;
    /// changing it later has no effect on the units.
    /// </summary>
    [Params(true, false)]
    public bool CrossFade;

    FrameDriver m_driver = null!;
    readonly List<CAvatar> m_units = [];
    HeadlessGraphicsDevice m_device = null!;
    int m_frame;

    sealed class Parts : IWorldAssets
    {
        public readonly Dictionary<string, CAvaPartData> ByName = [];
        public string CheckAsset(string assetName) => assetName;
        public bool IsCacheAvatar() => false;
        /// <summary>
        /// Answers before returning, and passes null for a name that is not in ByName, so parts
        /// have to be registered before a unit asks for them.
        /// </summary>
        public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow) =>
            callback(assetName, ByName.GetValueOrDefault(assetName), param);
        public object? LoadShader(string shaderSpec) => Shader.Find("HX/PlayerShader");
        public void GCAll() { }
        public void CacheGameObject(string key, GameObject go, bool isUnActive) { }
        public void AddUsingGoContainer(GameObject go) { }
        public void CacheDontDestroyObj(string key, object obj) { }
        public void RecycleEffects(GameObject root, bool onlyDetachable) { }
        public void PreLoadEfx(string effectName, int count, bool cache) { }
        public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache) { }
    }

    /// <summary>
    /// Adds up the steps from the bone to the root: 0.25 up for each bone, with x +0.1 for an even
    /// index and -0.1 for an odd one. The root adds nothing. For l_leg (9, parent 1) this gives
    /// (-0.2, 0.5, 0).
    /// </summary>
    static Vector3 BindPosition(int bone)
    {
        var p = Vector3.Zero;
        for (int i = bone; i >= 0; i = s_parents[i]) p += i == 0 ? Vector3.Zero : new Vector3(i % 2 == 0 ? 0.1f : -0.1f, 0.25f, 0);
        return p;
    }

    // A part of boxes, each bound to one of its bones.
    static CAvaPartData Part(string name, params string[] bones)
    {
        var cube = PrimitiveMeshes.Cube();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var w = new List<BoneWeight>(); var t = new List<int>();
        for (int b = 0; b < bones.Length; b++)
        {
            var at = BindPosition(Array.IndexOf(s_bones, bones[b]));
            int start = v.Count;
            // The weight's index counts within this part's own bone list, not within s_bones, so
            // the order of bones must be the same here, in BindPoses and in content.
            foreach (var p in cube.VertexSpan) { v.Add(p * 0.15f + at); w.Add(new BoneWeight(b, 1f)); }
            foreach (var q in cube.NormalSpan) n.Add(q);
            // The cube's indices start at 0 for each box, so they are moved on by the vertices
            // already in the part.
            foreach (int i in cube.GetTriangleSpan(0)) t.Add(start + i);
        }
        var mesh = new Mesh(name) { Vertices = [.. v], Normals = [.. n], BoneWeights = [.. w] };
        // The inverse of the bone's bind position. It takes a vertex into the bone's space, so a
        // skeleton in its bind pose shows the boxes where they were built.
        mesh.BindPoses = [.. bones.Select(b => Matrix4x4.CreateTranslation(-BindPosition(Array.IndexOf(s_bones, b))))];
        mesh.Triangles = [.. t];
        return new CAvaPartData { content = bones, mesh = mesh, material = new Material("HX/PlayerShader") { Name = "body_" + name }, shader = "dalko|HX/PlayerShader" };
    }

    static AnimationClip Clip(string name, float length, params string[] bones)
    {
        var c = new AnimationClip(name) { Length = length, WrapMode = WrapMode.Loop };
        foreach (var b in bones)
        {
            var path = string.Join("/", Path(Array.IndexOf(s_bones, b)));
            var curve = new AnimationCurve();
            // Swings from -30 to 30 degrees and back; the first and last keys are equal, so the
            // loop has no jump.
            curve.AddKey(0, -30); curve.AddKey(length / 2, 30); curve.AddKey(length, -30);
            c.SetCurve(path, "localEulerAngles.x", curve);
        }
        return c;
    }

    /// <summary>
    /// Names from the root bone down, such as root, pelvis, l_leg. The animated object itself is
    /// left out, since curve paths are relative to it.
    /// </summary>
    static IEnumerable<string> Path(int bone)
    {
        var list = new List<string>();
        for (int i = bone; i >= 0; i = s_parents[i]) list.Insert(0, s_bones[i]);
        return list;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineWorld.Reset();
        m_driver = new FrameDriver(1f / 30f);
        Screen.Feed(1280, 720, 96f, false);
        WorldLayers.Define();
        var assets = new Parts();
        WorldServices.Assets = assets;
        m_device = new HeadlessGraphicsDevice();
        var ctrl = new AnimatorController { Name = "ctrl", DefaultState = "idle" };
        ctrl.AddState("idle", Clip("idle", 2f, "spine", "l_arm", "r_arm"));
        ctrl.AddState("run", Clip("run", 0.8f, "l_leg", "r_leg", "l_arm", "r_arm", "chest"));
        var parts = new[]
        {
            ("head", Part("head", "head")), ("body", Part("body", "spine", "chest", "l_arm", "l_hand", "r_arm", "r_hand")),
            ("legs", Part("legs", "pelvis", "l_leg", "r_leg")), ("weapon", Part("weapon", "prop", "r_hand")),
        };
        for (int u = 0; u < Units; u++)
        {
            var root = new GameObject("unit" + u);
            var t = new Transform[s_bones.Length];
            for (int b = 0; b < s_bones.Length; b++)
            {
                t[b] = new GameObject(s_bones[b]).Transform;
                t[b].SetParent(b == 0 ? root.Transform : t[s_parents[b]], false);
                // The difference of two bind positions is the bone's own step, so the built
                // skeleton stands exactly in the pose that the parts were modelled on.
                t[b].LocalPosition = b == 0 ? Vector3.Zero : BindPosition(b) - BindPosition(s_parents[b]);
            }
            // Rows of 20, 1.5 apart: x reaches 28.5 and z 13.5, in front of the camera placed
            // below.
            root.Transform.Position = new Vector3(u % 20 * 1.5f, 0, u / 20 * 1.5f);
            root.AddComponent<SkinnedMeshRenderer>();
            root.AddComponent<Animator>().RuntimeAnimatorController = ctrl;
            var unit = root.AddComponent<CAvatar>();
            unit.avatarUid = (uint)(u + 1);
            unit.InitElementUpdate();
            foreach (var (slot, part) in parts)
            {
                // Registered before SetData, so the part can be found whenever the unit requests
                // it. Every unit stores the same part objects again, so the meshes and materials
                // handed out are shared sources.
                assets.ByName[CAvatarElementUpdate.GetAssetName(slot, "bench")] = part;
                var d = new CAvatarElementData();
                d.SetData(slot, slot, "bench", 0);
                unit.avatarElementUpdate!.SetData(d);
            }
            foreach (var name in new[] { "idle", "run" })
            {
                var a = unit.animationMotion.getAnimation(name)!;
                a.wrapMode = 2;
                a.isCrossMode = CrossFade;
            }
            unit.animationMotion.play(u % 2 == 0 ? "run" : "idle");
            m_units.Add(unit);
        }
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(14, 20, -12);
        cam.Transform.LookAt(new Vector3(14, 0, 14));
        cam.AddComponent<Engine.Camera>().FarClipPlane = 200f;
        for (int i = 0; i < 60; i++) { Animate(); SkinAndDraw(); }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineWorld.Reset();

    /// <summary>One frame of game time: the units' animation players and animators.</summary>
    [Benchmark]
    public void Animate()
    {
        m_frame++;
        // Every tenth unit, starting one further on each frame: frame 13 switches units 3, 13 and
        // so on up to 193. That makes 20 switches a frame, and each unit changes clip every ten
        // frames.
        for (int i = m_frame % 10; i < m_units.Count; i += 10)
        {
            var m = m_units[i].animationMotion;
            m.play(m.isCurrent("run") ? "idle" : "run");
        }
        m_driver.Step();
    }

    /// <summary>The camera's pass again in the same frame: the meshes are skinned once a frame, so
    /// this is the drawing alone (culling, sorting, submission); Frame minus Animate minus this is
    /// the skinning.</summary>
    [Benchmark]
    public bool SkinAndDraw() => RenderPipeline.Render(m_device);

    /// <summary>A whole frame: animation, skinning and drawing.</summary>
    [Benchmark]
    public void Frame()
    {
        // Animate has to come first: it moves on to a new frame, so the pass after it includes the
        // skinning.
        Animate();
        SkinAndDraw();
    }
}

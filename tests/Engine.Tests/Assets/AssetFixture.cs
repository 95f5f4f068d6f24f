/*
 * Builds the sample content that asset tests load: a unit template, a skinned part, clips, a
 * controller, a sound and a scene, packed into one bundle in memory. UnitTemplate describes the
 * object tree and BuildBundle writes it together with the assets it names, so the names used in
 * asset references must match the names given to the writer. AssetProbe receives values of many
 * field kinds and records its Awake calls and events, which lets tests see what a loaded template
 * did.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Tests.Assets;

public enum ProbeMode { First, Second }

[Serializable]
public sealed class ProbeEntry
{
    public string label = "";
    public int count;
}

/// <summary>A behaviour with one member of each kind a template can set.</summary>
public sealed class AssetProbe : Behaviour
{
    public float speed;
    public ProbeMode mode;
    public Vector3 offset;
    public Color tint;
    public AnimationCurve? fade;
    public int[] steps = [];
    public List<string> names = [];
    public Transform? arm;
    public BoxCollider? box;
    public AudioClip? sound;
    public ProbeEntry? entry;
    /// <summary>
    /// Private, yet filled from a template: SerializeField opts it in, and the template addresses
    /// it as "secret", without the underscore.
    /// </summary>
    [SerializeField] string _secret = "";
    public int Level { get; set; }
    public string Secret => _secret;

    /// <summary>
    /// Stays 0 on a template and becomes 1 on an instantiated copy, which shows that templates
    /// aren't woken.
    /// </summary>
    public int Awakes;
    public readonly List<string> Events = [];

    protected override void Awake() => Awakes++;
    void OnHit(string text) => Events.Add(text);
}

/// <summary>A bundle with a unit template (components of every kind and in-tree references), a
/// skinned part, clips, a controller and a one-second sound.</summary>
static class AssetFixture
{
    public const int UnitLayer = 8;

    /// <summary>
    /// Runs once, before the class is first used, so the registry knows the AssetProbe name before
    /// a template from this class is built.
    /// </summary>
    static AssetFixture() => TemplateInstantiator.Registry.Register<AssetProbe>();

    /// <summary>
    /// The empty body is enough: the call itself makes the static constructor run.
    /// </summary>
    public static void EnsureRegistered() { }

    /// <summary>Arm's local x goes 0 → 1 over one second; an event "OnHit" at 0.5 s.</summary>
    public static AnimationClip Wave(string name = "wave", float to = 1f)
    {
        // Only the curve is set here; the OnHit event is added by BuildBundle to its own wave
        // clip.
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetCurve("Bip/Arm", "localPosition.x", AnimationCurve.Linear(0, 0, 1, to));
        return clip;
    }

    public static byte[] OneSecondWav(int frequency = 8000) => SoundAsset.EncodeWav16(new short[frequency], 1, frequency);

    public static TemplateDocument UnitTemplate()
    {
        var arm = new TemplateObject("Arm") { Id = "arm", LocalPosition = new Vector3(0.5f, 1, 0) };
        var root = new TemplateObject("unit") { Layer = UnitLayer };
        root.AddChild(new TemplateObject("Bip").AddChild(arm));
        root.AddComponent(new TemplateComponent("BoxCollider").Set("size", TemplateValues.FromVector3(new Vector3(1, 2, 1))).Set("center", TemplateValues.FromVector3(new Vector3(0, 1, 0))));
        root.AddComponent(new TemplateComponent("AudioSource").Set("clip", TemplateValues.AssetRef("beep", "AudioClip")).Set("playOnAwake", false));
        root.AddComponent(new TemplateComponent("Animation").Set("clip", TemplateValues.AssetRef("wave", "AnimationClip")).Set("playAutomatically", false));
        root.AddComponent(new TemplateComponent("Animator").Set("controller", TemplateValues.AssetRef("ctrl", "AnimatorController")));
        // No such type is registered: loading must warn and go on to build the rest of the tree.
        root.AddComponent(new TemplateComponent("NoSuchComponent").Set("x", 1));
        root.AddComponent(new TemplateComponent("AssetProbe")
            .Set("speed", 2.5f).Set("mode", "Second").Set("offset", TemplateValues.FromVector3(new Vector3(1, 2, 3)))
            .Set("tint", TemplateValues.FromColor(new Color(1, 0, 0, 0.5f)))
            .Set("fade", TemplateValues.FromCurve(AnimationCurve.Linear(0, 0, 1, 2)))
            .Set("steps", new JsonArray(1, 2, 3)).Set("names", new JsonArray("a", "b"))
            .Set("arm", TemplateValues.ObjectRef("#arm"))
            .Set("box", TemplateValues.ComponentRef("", "BoxCollider"))
            .Set("sound", TemplateValues.AssetRef("beep", "AudioClip"))
            .Set("entry", new JsonObject { ["label"] = "x", ["count"] = 4 })
            .Set("secret", "s3").Set("Level", 7)
            .Set("nope", 1));
        return new TemplateDocument("unit", root);
    }

    public static byte[] BuildBundle()
    {
        var w = new BundleWriter();
        w.AddTemplate("unit", UnitTemplate());
        // Each vertex hangs fully on bone index 0, the default index, which is Bip, the only bone
        // with a bind pose.
        var mesh = new Mesh("body")
        {
            Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            BoneWeights = [new BoneWeight { Weight0 = 1 }, new BoneWeight { Weight0 = 1 }, new BoneWeight { Weight0 = 1 }],
            BindPoses = [Matrix4x4.Identity],
        };
        mesh.Triangles = [0, 1, 2];
        w.AddSkinnedMesh("part_body", new SkinnedMeshData(mesh, ["Bip"], "Bip"));
        var wave = Wave();
        wave.AddEvent(new AnimationEvent(0.5f, "OnHit", "half"));
        w.AddClip("wave", wave);
        w.AddClip("raise", Wave("raise", 3f));
        var ctrl = new AnimatorController { Name = "ctrl", DefaultState = "idle" };
        ctrl.AddState("idle", wave);
        // A separate clip object will do, because the stored controller finds clips by name and
        // raise is already in the bundle.
        ctrl.AddState("raise", Wave("raise", 3f));
        w.AddController("ctrl", ctrl);
        w.AddSound("beep", OneSecondWav());
        var scene = new TemplateDocument("arena", new TemplateObject("floor").AddComponent(new TemplateComponent("BoxCollider")), new TemplateObject("sun"));
        w.AddScene("arena", scene);
        return w.ToArray();
    }
}

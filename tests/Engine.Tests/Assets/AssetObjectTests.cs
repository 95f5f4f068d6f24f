/*
 * Follows a bundle's contents from loading to live objects: templates, their copies, shared
 * assets, scenes, unloading and writing a live tree back out. CheckTemplate holds the common
 * expectations and is run on the same bundle opened from memory, from a file and through the
 * Loader coroutine. A template stays outside the scene until Instantiate makes an active copy
 * whose inner references point at the copy. Dispose unloads the open bundles and then resets the
 * engine world, so each test starts without leftovers.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Assets;

[Collection("Engine")]
public class AssetObjectTests : IDisposable
{
    readonly FrameDriver _driver = new();

    /// <summary>
    /// AssetProbe must be in the registry before a template that names it is built.
    /// </summary>
    public AssetObjectTests() => AssetFixture.EnsureRegistered();

    public void Dispose()
    {
        BundleFile.UnloadAllAssetBundles(true);
        EngineWorld.Reset();
    }

    sealed class Loader : Behaviour
    {
        public BundleFile? Bundle;
        public GameObject? Template;
        public readonly List<float> Progress = [];
        public bool Done;

        public IEnumerator Load(string path)
        {
            var req = BundleFile.LoadFromFileAsync(path);
            // Yielding the request suspends the routine until the bundle has loaded, so Bundle can
            // be read on the next line.
            yield return req;
            Bundle = req.Bundle;
            var assetReq = Bundle!.LoadAssetAsync<GameObject>("unit");
            // Polled once a frame instead of yielded, so that the progress values on the way can
            // be recorded. A load that finishes at once records none.
            while (!assetReq.IsDone)
            {
                Progress.Add(assetReq.Progress);
                yield return null;
            }
            Template = (GameObject?)assetReq.Asset;
            Done = true;
        }
    }

    /// <summary>The template builds its components and fields, logs what it cannot, and its copies point into themselves.</summary>
    static void CheckTemplate(GameObject template)
    {
        // ActiveSelf stays true while the hierarchy counts as inactive, which keeps the template
        // asleep but lets a copy start active.
        Assert.False(template.ActiveInHierarchy);
        Assert.True(template.ActiveSelf);
        Assert.True(TemplateInstantiator.IsTemplate(template));
        Assert.DoesNotContain(template, SceneManager.ActiveScene.GetRootGameObjects());
        // Even a search that includes inactive objects must miss the template. This also needs
        // earlier copies to be gone, hence the DestroyImmediate at the end.
        Assert.Null(EngineObject.FindObjectOfType<AssetProbe>(includeInactive: true));
        var tp = template.GetComponent<AssetProbe>()!;
        Assert.Equal(0, tp.Awakes);

        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(AssetFixture.UnitLayer, copy.Layer);
        var p = copy.GetComponent<AssetProbe>()!;
        Assert.Equal(1, p.Awakes);
        Assert.Equal((2.5f, ProbeMode.Second, new Vector3(1, 2, 3)), (p.speed, p.mode, p.offset));
        Assert.Equal(new Color(1, 0, 0, 0.5f), p.tint);
        Assert.Equal(1f, p.fade!.Evaluate(0.5f), 4);
        Assert.Equal([1, 2, 3], p.steps);
        Assert.Equal(["a", "b"], p.names);
        Assert.Equal(("x", 4), (p.entry!.label, p.entry.count));
        Assert.Equal("s3", p.Secret);
        Assert.Equal(7, tp.Level); // properties are set from templates; Instantiate copies fields only
        Assert.Same(copy.Transform.Find("Bip/Arm"), p.arm);
        Assert.Same(copy.GetComponent<BoxCollider>(), p.box);
        Assert.Equal(new Vector3(1, 2, 1), p.box!.Size);
        // References inside the tree are redirected to the copy, but assets such as the sound are
        // shared with the template.
        Assert.Same(tp.sound, p.sound);
        Assert.Equal(1f, p.sound!.Length, 3);
        Assert.Same(p.sound, copy.GetComponent<AudioSource>()!.Clip);
        Assert.Equal("wave", copy.GetComponent<Engine.Animation>()!.Clip!.Name);
        Assert.Equal("idle", copy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("idle") ? "idle" : "?");
        Assert.Null(copy.GetComponent("NoSuchComponent"));
        EngineObject.DestroyImmediate(copy);
    }

    [Fact]
    public void BundleRoundTripSyncFromMemoryAndYieldedAsync()
    {
        var bytes = AssetFixture.BuildBundle();
        using var log = new Engine.Tests.LogCapture();

        var mem = BundleFile.LoadFromMemory(bytes)!;
        var template = mem.LoadAsset<GameObject>("unit")!;
        Assert.Same(template, mem.LoadAsset<GameObject>("unit"));
        CheckTemplate(template);
        Assert.Equal(3, mem.LoadAsset<Mesh>("part_body")!.VertexCount);
        Assert.Equal(["Bip"], mem.LoadAsset<SkinnedMeshData>("part_body")!.BoneNames);
        Assert.Same(mem.LoadAsset<AnimationClip>("wave"), mem.LoadAsset<AnimatorController>("ctrl")!.FindState("idle")!.Clip);
        Assert.Equal(8000, mem.LoadAsset<SoundAsset>("beep")!.Frequency);
        mem.Unload(true);

        var path = Path.Combine(Path.GetTempPath(), $"unit-{Guid.NewGuid():N}.asset");
        File.WriteAllBytes(path, bytes);
        try
        {
            var file = BundleFile.LoadFromFile(path)!;
            CheckTemplate(file.LoadAsset<GameObject>("unit")!);
            file.Unload(true);

            var loader = new GameObject("loader").AddComponent<Loader>();
            loader.StartRoutine(loader.Load(path));
            // At most 600 steps, so a stuck load fails the assertion instead of hanging; the 1 ms
            // sleep gives work outside this thread time to run.
            for (int i = 0; i < 600 && !loader.Done; i++)
            {
                _driver.Step();
                if (!loader.Done) Thread.Sleep(1);
            }
            Assert.True(loader.Done);
            CheckTemplate(loader.Template!);
            // Progress was sampled only while IsDone was false, and in that phase it must not pass
            // 0.9.
            Assert.All(loader.Progress, v => Assert.InRange(v, 0f, 0.9f));
        }
        finally { File.Delete(path); }

        Assert.DoesNotContain(log.Errors, e => e.StartsWith("Bundle") || e.StartsWith("Template"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("unknown component type 'NoSuchComponent'"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("no field 'nope'"));
    }

    [Fact]
    public void UnloadWithAndWithoutTheLoadedObjects()
    {
        var bytes = AssetFixture.BuildBundle();
        var keep = BundleFile.LoadFromMemory(bytes)!;
        var clip = keep.LoadAsset<AnimationClip>("wave")!;
        var template = keep.LoadAsset<GameObject>("unit")!;
        keep.Unload(false);
        Assert.True(clip != null && template != null);
        // The copy is made after the unload, so the template must still hold its sound by itself.
        Assert.NotNull(EngineObject.Instantiate(template).GetComponent<AssetProbe>()!.sound);

        var drop = BundleFile.LoadFromMemory(bytes)!;
        var clip2 = drop.LoadAsset<AnimationClip>("wave")!;
        var sound = drop.LoadAsset<AudioClip>("beep")!;
        var template2 = drop.LoadAsset<GameObject>("unit")!;
        var child = template2.Transform.Find("Bip/Arm")!;
        drop.Unload(true);
        // The locals still hold references, so == null can be true only through the engine type's
        // own equality, which treats a destroyed object as null.
        Assert.True(clip2 == null);
        Assert.True(sound == null);
        Assert.True(template2 == null);
        Assert.True(child == null);
        Assert.DoesNotContain(drop, BundleFile.OpenBundles);
        using var log = new LogCapture();
        // Loading from a closed bundle gives null and one logged error, not an exception.
        Assert.Null(drop.LoadAsset<AnimationClip>("wave"));
        Assert.Single(log.Errors, e => e.StartsWith("Bundle"));
    }

    [Fact]
    public void BundleScenesLoadByName()
    {
        var bundle = BundleFile.LoadFromMemory(AssetFixture.BuildBundle())!;
        // Opening the bundle is enough to make its scenes known, and unloading it takes them away
        // again.
        Assert.True(SceneManager.SceneExists("arena"));
        SceneManager.LoadScene("arena");
        Assert.Equal("arena", SceneManager.ActiveScene.Name);
        Assert.Equal(["floor", "sun"], SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.NotNull(GameObject.Find("floor")!.GetComponent<BoxCollider>());
        bundle.Unload(false);
        Assert.False(SceneManager.SceneExists("arena"));
    }

    [Fact]
    public void WriterRoundTripsALiveTree()
    {
        var bundle = BundleFile.LoadFromMemory(AssetFixture.BuildBundle())!;
        var live = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("unit")!);
        live.Name = "unit";
        live.GetComponent<AssetProbe>()!.Level = 7; // a property: not carried by Instantiate, but written
        var doc = TemplateWriter.FromGameObject(live);
        // Going through JSON text makes sure nothing survives merely by being the same object in
        // memory.
        var again = TemplateDocument.Parse(doc.ToJson(), "again")!;
        var rebuilt = TemplateInstantiator.Instantiate(again, bundle.Resolve)!;
        var p = rebuilt.GetComponent<AssetProbe>()!;
        Assert.Equal((2.5f, ProbeMode.Second, 7, "s3"), (p.speed, p.mode, p.Level, p.Secret));
        Assert.Same(rebuilt.Transform.Find("Bip/Arm"), p.arm);
        Assert.Same(rebuilt.GetComponent<BoxCollider>(), p.box);
        // Both trees get the sound through the same bundle, which hands out one object for it.
        Assert.Same(live.GetComponent<AssetProbe>()!.sound, p.sound);
        Assert.Equal(("x", 4), (p.entry!.label, p.entry.count));
        Assert.Equal(new Vector3(0.5f, 1, 0), rebuilt.Transform.Find("Bip/Arm")!.LocalPosition);
    }
}

/*
 * Runs the content builder into a temporary folder and loads what it wrote. The test first builds
 * twice and compares the files byte for byte, then opens two of the built bundles, and last points
 * the Resources store at the built folder and loads assets of several kinds from it. Dispose
 * detaches the store and unloads the bundles before it deletes the folder they read from.
 */
namespace Engine.Tests.Assets;

/// <summary>The content builder's bundles and built-in store load (and building twice gives the same bytes).
/// Runs alone: it points the built-in store at the built folder.</summary>
[Collection("Folders")]
public sealed class BuilderOutputTests : IDisposable
{
    readonly string _out = Path.Combine(Path.GetTempPath(), "builder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        BuiltinAssets.Unregister();
        BundleFile.UnloadAllAssetBundles(true);
        EngineWorld.Reset();
        // A missing folder or a file still in use raises an IOException, which is ignored so that
        // it can't fail the test.
        try { Directory.Delete(_out, true); } catch (IOException) { }
    }

    static string ContentDir()
    {
        // Climbs from the test binaries to the folder that holds GameClient.slnx, so the content
        // is found however deep the build output lies.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameClient.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// Keyed by path relative to the folder, so two builds in different places can be compared
    /// entry by entry.
    /// </summary>
    static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    [Fact]
    public void BuiltBundlesAndResourcesLoad()
    {
        Assert.True(ContentBuilder.Output.WriteAll(ContentDir(), _out));
        var first = Snapshot(_out);
        var again = _out + "-again";
        try
        {
            Assert.True(ContentBuilder.Output.WriteAll(ContentDir(), again));
            var second = Snapshot(again);
            // Checked first so the lookup below can't miss a key and an extra file in the second
            // build is noticed.
            Assert.Equal(first.Keys.Order(), second.Keys.Order());
            foreach (var (k, v) in first) Assert.True(v.AsSpan().SequenceEqual(second[k]), k);
        }
        finally { Directory.Delete(again, true); }

        var unit = BundleFile.LoadFromFile(Path.Combine(_out, "assets", "demo_unit.asset"))!;
        var template = unit.LoadAsset<GameObject>("demo_unit")!;
        var cc = template.GetComponent<CharacterController>()!;
        Assert.Equal((0.3f, 1.8f), (cc.Radius, cc.Height));
        Assert.Equal("idle", template.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("idle") ? "idle" : "");
        Assert.NotNull(template.Transform.Find("Bip001"));
        Assert.True(unit.LoadAsset<AudioClip>("wav_attack")!.Length > 0.2f);
        var ground = BundleFile.LoadFromFile(Path.Combine(_out, "assets", "demo_ground.asset"))!;
        Assert.NotNull(ground.LoadAsset<GameObject>("demo_ground")!.GetComponent<HeightCollider>()!.Field);

        Folders.ResourcesPath = Path.Combine(_out, "resources");
        // The path is set before the store is registered; the Resources.Load calls below read from
        // it.
        BuiltinAssets.Register();
        var ui = Resources.Load<GameObject>("ui/ui_loading")!;
        Assert.Same(ui, Resources.Load<GameObject>("ui/ui_loading"));
        Assert.False(ui.ActiveInHierarchy);
        Assert.NotNull(ui.Transform.Find("mask"));
        Assert.Equal("ui_open", ui.GetComponent<AudioSource>()!.Clip!.Name);
        // content/ui's hand-written templates are in the store as they are
        Assert.Equal("ui_trans", Resources.Load<TemplateDocument>("ui/ui_trans")!.Root!.Name);
        var tex = Resources.Load<Texture2D>("texture/icon_hp")!;
        Assert.Equal((24, 24), (tex.Width, tex.Height));
        Assert.NotEmpty(Resources.Load<FontAsset>("font/DroidSansFallbackFull")!.TrueTypeBytes!);
        Assert.Contains("Apache", Resources.Load<TextAsset>("font/LICENSE-DroidSansFallback")!.Text, StringComparison.OrdinalIgnoreCase);
        Assert.True(Resources.Load<AudioClip>("sound/ui_click")!.Samples > 0);
        Assert.Null(Resources.Load<Texture2D>("texture/missing"));
    }
}

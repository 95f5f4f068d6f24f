using Engine;

namespace Client.Tests.Assets;

/// <summary>The profile per scene through the loader facade: names from the scene's name, the
/// ignored scenes, the default profile, and names that would leave the bundle folder.</summary>
[Collection("Loaders")]
public class PostProcessingProfileTests : IDisposable
{
    readonly AssetTestEnv _env = new();
    readonly PostProcessingCtrl _ctrl;

    public PostProcessingProfileTests()
    {
        _env.Facade();
        Write(_env.Local("post_default.asset"), "post_default", 0f);
        Write(_env.Local("post_town_post.asset"), "post_town_post", 0.8f);
        var camera = GameObject.Find("Main Camera")!;
        EngineObject.DontDestroyOnLoad(camera); // the start-up keeps it across scene loads
        _ctrl = camera.AddComponent<PostProcessingCtrl>();
        foreach (var name in new[] { "sce_town_sce", "Main", "sce_cave", "sce/../../escape" })
            SceneManager.RegisterScene(name, _ => { });
    }

    public void Dispose() => _env.Dispose();

    static void Write(string path, string name, float saturation)
    {
        var w = new BundleWriter();
        var p = new PostProcessingProfile(name);
        p.Settings["saturation"] = saturation;
        w.AddPostProcessingProfile(name, p);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(w.WriteFile(path));
    }

    [Fact]
    public void Each_new_scene_that_is_not_ignored_loads_its_profile_and_the_others_keep_it()
    {
        var stack = _ctrl.compPostProcessing!;
        Assert.False(stack.Enabled);
        SceneManager.LoadScene("sce_town_sce");                   // every "sce" becomes "post"
        Assert.Equal(("sce_town_sce", "post_town_post", true), (_ctrl.curSceneName, _ctrl.curProfileName, stack.Enabled));
        Assert.Equal(0.8f, stack.Profile!.Get("saturation"));
        var profile = stack.Profile;
        SceneManager.LoadScene("Main");
        SceneManager.LoadScene("sce_town_sce");                   // the scene before the ignored one: nothing new
        Assert.Same(profile, stack.Profile);
        Assert.Equal("sce_town_sce", _ctrl.curSceneName);

        _ctrl.IsOpenPostProcessing(false);
        SceneManager.LoadScene("sce_cave");                       // no profile of its own
        Assert.Equal(("sce_cave", "post_default", false), (_ctrl.curSceneName, _ctrl.curProfileName, stack.Enabled));
        _ctrl.IsOpenPostProcessing(true);
        Assert.True(stack.Enabled);
    }

    [Fact]
    public void A_profile_name_that_would_leave_the_bundle_folder_is_refused_and_the_default_used()
    {
        // a profile bundle just outside the asset folder, where "post/../../escape" points
        var outside = Path.GetFullPath(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "..", "escape.asset"));
        Write(outside, "escape", 5f);
        SceneManager.LoadScene("sce/../../escape");
        Assert.Equal("post_default", _ctrl.curProfileName);
        Assert.True(_env.Logged(LogType.Error, "Refused path"));
    }
}

/*
 * Exercises the keyed object pools of CPoolManager and the folder rules of CLoaderPath, with a new
 * AssetTestEnv for each test. The pool tests store objects under string keys, then check identity,
 * destruction and logged errors through the manager that GetInstance returns. The path tests
 * switch Platform.Current, compare the resulting folders and prefixes, and load one bundle through
 * the facade. Both classes belong to the "Loaders" collection, so xUnit does not run them in
 * parallel with each other; they share static state such as the current platform.
 */
using Engine;
using CLoader;

namespace Client.Tests.Assets;

[Collection("Loaders")]
public class PoolTests : IDisposable
{
    readonly AssetTestEnv _env = new();
    /// <summary>
    /// Field initialisers run in textual order, so the environment exists before the manager is
    /// fetched. xUnit constructs the class anew for each test, which repeats both steps.
    /// </summary>
    readonly CPoolManager _pools = CPoolManager.GetInstance();

    public void Dispose() => _env.Dispose();

    sealed class Marker : Behaviour;

    [Fact]
    public void Spare_instances_come_back_oldest_first_and_an_emptied_key_starts_a_new_list()
    {
        var a = new GameObject("unit");
        var b = new GameObject("unit");
        _pools.CacheGameObject("unit", a, true);
        _pools.CacheGameObject("unit", b, false);
        // The last argument picks how a spare is put away: true deactivates it, while false leaves
        // it active and moves it to local Z 1000000.
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.Equal(1000000f, b.Transform.LocalPosition.Z);
        Assert.Same(_pools.CacheContainer, a.Transform.Parent);

        Assert.Same(a, _pools.GetGameObject("unit"));
        Assert.Same(b, _pools.GetGameObject("unit"));
        Assert.False(a.ActiveSelf); // handed out unchanged; the caller shows it
        Assert.Null(_pools.GetGameObject("unit"));   // the empty list is removed here
        Assert.Null(_pools.GetGameObject(""));
        // The key lost its list when the lookup above found it empty, so this store has to create
        // a new one.
        _pools.CacheGameObject("unit", a, true);
        Assert.Same(a, _pools.GetGameObject("unit"));
    }

    [Fact]
    public void A_destroyed_instance_at_the_head_is_dropped_and_gives_null()
    {
        var dead = new GameObject("fx");
        var live = new GameObject("fx");
        _pools.CacheGameObject("fx", dead, true);
        _pools.CacheGameObject("fx", live, true);
        EngineObject.DestroyImmediate(dead);
        // The destroyed head uses up this call: it is removed and null comes back, although a live
        // spare still waits behind it. Null therefore does not prove that the key has no spares
        // left.
        Assert.Null(_pools.GetGameObject("fx"));
        Assert.Same(live, _pools.GetGameObject("fx"));
    }

    [Fact]
    public void Storing_another_object_under_a_used_key_logs_and_destroys_the_old_one()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        _pools.CacheTempObj("k", a);
        // Storing the same object again is no conflict: nothing is logged and it is not destroyed.
        // Only a different object under the key, as with b below, replaces it.
        _pools.CacheTempObj("k", a);
        Assert.False(_env.Logged(LogType.Error, "key is exist"));
        _pools.CacheTempObj("k", b);
        Assert.True(_env.Logged(LogType.Error, "Cache Temp Object Error : key is exist k = GameObject"));
        Assert.True(a.IsDestroyed);
        Assert.Same(b, _pools.GetTempObj("k"));

        _pools.CacheDontDestroyObj("k", new TextAsset("t", []));
        _pools.CacheDontDestroyObj("k", a); // a destroyed object reads as absent afterwards
        // The type at the end of the message is that of the object being replaced: the TextAsset
        // was stored first, and the GameObject is the newcomer.
        Assert.True(_env.Logged(LogType.Error, "Cache Dont Destroy Object Error : key is exist k = TextAsset"));
        Assert.Null(_pools.GetDontDestroyObj("k"));
    }

    [Fact]
    public void Lookups_prefer_the_temporary_pool_and_say_where_they_found_it()
    {
        var kept = new TextAsset("kept", []);
        var temp = new TextAsset("temp", []);
        _pools.CacheDontDestroyObj("x", kept);
        Assert.Same(kept, _pools.FindObject("x", out var where));
        Assert.Equal(CPoolManager.PoolType.DontDestory, where);
        // The key now exists in both pools with different objects, so the next lookup shows which
        // pool is asked first.
        _pools.CacheTempObj("x", temp);
        Assert.Same(temp, _pools.FindObject("x", out where));
        Assert.Equal(CPoolManager.PoolType.Temp, where);
        Assert.Null(_pools.FindObject("y", out where));
        Assert.Equal(CPoolManager.PoolType.None, where);
    }

    [Fact]
    public void Cleaning_destroys_only_what_each_operation_owns()
    {
        var font = new GameObject("font_main");
        // AddComponent returns the component, so the pool entry is a Marker and not a GameObject.
        // Cleaning must then destroy the object that carries it, which is checked further down.
        var withComponent = new GameObject("plate").AddComponent<Marker>();
        var texture = new TextAsset("tex", []);
        var spare = new GameObject("spare");
        var handedOut = new GameObject("out");
        _pools.CacheDontDestroyObj("font_main", font);
        _pools.CacheDontDestroyObj("plate", withComponent);
        _pools.CacheDontDestroyObj("tex", texture);
        _pools.CacheTempObj("tmp", new TextAsset("tmp", []));
        _pools.CacheGameObject("spare", spare, true);
        _pools.CacheGameObject("out", handedOut, true);
        // Taking the object out ends the pool's ownership, so the later clean of the spares must
        // leave it alive.
        _pools.GetGameObject("out");

        _pools.CleanTempObjectPool();
        Assert.Null(_pools.GetTempObj("tmp"));
        Assert.False(font.IsDestroyed);

        _pools.CleanDontDestroyObj("font_main");
        Assert.True(font.IsDestroyed);
        Assert.Null(_pools.GetDontDestroyObj("font_main"));
        // Storing a new object under the cleaned key logs no conflict, so the clean left no entry
        // that still counts as present.
        _pools.CacheDontDestroyObj("font_main", new GameObject("font_main"));
        Assert.False(_env.Logged(LogType.Error, "key is exist"));

        // Null in place of a key cleans the whole pool: the font, the component's object and the
        // plain asset all go.
        _pools.CleanDontDestroyObj(null);
        Assert.True(withComponent.GameObject.IsDestroyed);
        Assert.Empty(_pools.GetDontDestroyPool());

        _pools.CleanGameObjectPool();
        Assert.True(spare.IsDestroyed);
        Assert.False(handedOut.IsDestroyed);
        Assert.Null(_pools.GetGameObject("spare"));
    }

    [Fact]
    public void Spares_survive_a_scene_load_and_the_next_hand_out_makes_a_new_in_use_container()
    {
        var first = new GameObject("u");
        var second = new GameObject("u");
        _pools.CacheGameObject("u", first, true);
        _pools.CacheGameObject("u", second, true);
        // This first hand-out makes the in-use container that the next line reads; the second
        // object stays behind as a spare.
        _pools.GetGameObject("u");
        var oldContainer = _pools.UsingContainer!;

        SceneManager.RegisterScene("Next", _ => { });
        SceneManager.LoadScene("Next");
        _env.Driver.Step();
        Assert.True(oldContainer.GameObject.IsDestroyed);
        Assert.False(second.IsDestroyed);

        Assert.Same(second, _pools.GetGameObject("u"));
        // NotSame alone would also pass if the container were null, so both checks are needed to
        // show that a new one was made.
        Assert.NotNull(_pools.UsingContainer);
        Assert.NotSame(oldContainer, _pools.UsingContainer);
    }
}

[Collection("Loaders")]
public class LoaderPathTests : IDisposable
{
    readonly AssetTestEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData(RuntimePlatform.Editor)]
    [InlineData(RuntimePlatform.Windows)]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhone)]
    public void The_queue_reads_local_bundles_where_the_downloads_write_them(RuntimePlatform platform)
    {
        // Set before any path is read or the facade is built, since the expected folder depends on
        // the platform.
        Platform.Current = platform;
        Assert.Equal(CLoaderPath.GetABPathPersis(), GlobalPath.PATH_ASSETBUNDLE);
        var queue = _env.Facade().Queue;
        _env.WriteLocalBundle("here");
        Assert.Equal(GlobalPath.PATH_ASSETBUNDLE + "here.asset", queue.ChoosePath("here", false));
        // The chosen path gets its URL prefix and is turned back into a file path, which must end
        // at the same file. GetFullPath on both sides keeps differences in spelling from failing
        // the comparison.
        Assert.Equal(Path.GetFullPath(GlobalPath.PATH_ASSETBUNDLE + "here.asset"),
            Path.GetFullPath(CLoaderPath.ToFilePath(CLoaderPath.FormatPrefix(queue.ChoosePath("here", false)!))));
    }

    [Fact]
    public void Folder_rules_by_profile()
    {
        var install = Path.Combine(_env.Root, "install");
        Platform.Current = RuntimePlatform.Windows;
        Assert.Equal(install + "/assets/", CLoaderPath.GetABPathPersis());
        Assert.Equal(_env.Streaming + "/assets/", CLoaderPath.GetABPathStreaming(true));
        Assert.Equal("file:///" + install + "/assets/x.asset", CLoaderPath.FormatPrefix(install + "/assets/x.asset"));

        Platform.Current = RuntimePlatform.Android;
        Assert.Equal(_env.Persistent + "/assets/", CLoaderPath.GetABPathPersis());
        Assert.Equal(_env.Data + "!assets/assets/", CLoaderPath.GetABPathStreaming(true));
        Assert.Equal("file://" + _env.Persistent + "/assets/x.asset", CLoaderPath.FormatPrefix(_env.Persistent + "/assets/x.asset"));
        Assert.Equal(_env.Streaming + "/assets/x.asset", CLoaderPath.FormatPrefix(_env.Streaming + "/assets/x.asset"));
        // The in-package folder reads from the shipped folder on this desktop.
        Assert.Equal(_env.Streaming + "/assets/x.asset", CLoaderPath.ToFilePath(_env.Data + "!assets/assets/x.asset"));

        Platform.Current = RuntimePlatform.Editor;
        Assert.Equal(_env.Data + "/AssetProject/Editor/AssetBundles/windows/", CLoaderPath.GetABPathPersis());
        // In the editor profile this static field picks the last folder, "windows" or "android".
        // The finally block puts Windows back even when the assertion fails, so the change cannot
        // reach later tests.
        CLoaderPath.platformEditor = RuntimePlatform.Android;
        try { Assert.Equal(_env.Data + "/AssetProject/Editor/AssetBundles/android/", CLoaderPath.GetABPathStreaming(false)); }
        finally { CLoaderPath.platformEditor = RuntimePlatform.Windows; }
    }

    [Fact]
    public void The_android_profile_reads_a_shipped_bundle_synchronously_from_the_package_folder()
    {
        // The name "x" only serves to find the shipped folder; no file of that name is written.
        Directory.CreateDirectory(Path.GetDirectoryName(_env.Shipped("x"))!);
        File.WriteAllBytes(_env.Shipped("boxed.asset"), AssetTestEnv.TextBundle("boxed", "in the package"));
        // The test writes no local copy of "boxed", so the text can only come from the shipped
        // bundle.
        Assert.Equal("in the package", _env.Facade().Facade.LoadSync<TextAsset>("boxed")!.Text);
    }
}

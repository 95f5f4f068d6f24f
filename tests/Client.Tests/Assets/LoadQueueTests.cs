/*
 * Checks the loading queue: its limit and order, the sharing of loads and pooled assets, and its
 * state after failures. The constructor replaces the request factory with gates, so a read ends
 * only when a test says so. A test usually writes bundles, makes requests, steps frames to start
 * them, releases the gates and steps again so that the queue sees the results. The answers then
 * stand in the recorded calls, and the running count and name list must be back at zero and empty.
 */
using Engine;
using CLoader;
using Queue = CLoader.CLoaderManager;

namespace Client.Tests.Assets;

[Collection("Loaders")]
public class LoadQueueTests : IDisposable
{
    readonly AssetTestEnv _env = new();
    readonly Queue _queue;
    readonly GatedRequests _gates = new();
    readonly Calls _calls = new();

    public LoadQueueTests()
    {
        // Asking for the facade creates the queue on the main camera and turns its debug log on.
        // The factory has to be replaced before the first request, or real reads would start.
        _queue = _env.Facade().Queue;
        _queue.RequestFactory = _gates.Factory;
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// All requests share one recorder. The parameter comes back with the answer, which lets a test
    /// tell two requests for the same name apart.
    /// </summary>
    void Request(string name, LoadType type = LoadType.Com, bool clone = false, object? param = null) =>
        _queue.ABLoadAsyn(name, _calls.Callback, type, clone, false, param);

    [Fact]
    public void At_most_three_loads_run_and_the_fourth_starts_when_one_finishes()
    {
        foreach (var n in new[] { "a", "b", "c", "d" }) { _env.WriteLocalBundle(n); Request(n); }
        Assert.Empty(_gates.Made); // nothing is read inside the request

        // Five frames are more than enough to start everything, so the fourth request is held back
        // by the limit and not by a lack of time.
        _env.Driver.Step(5);
        Assert.Equal(3, _gates.Made.Count);
        Assert.Equal(3, _queue.m_curLoading);
        Assert.Single(_queue.m_listBusyLoaderInfo);

        // One finished load frees one slot, and the waiting "d" takes it. The highest number of
        // unfinished gates stays at 3 because "b" ends before "d" is made.
        _gates.For("b").Finish();
        _env.Driver.Step(3);
        Assert.Equal(4, _gates.Made.Count);
        Assert.Contains("d.asset", _gates.Made[3].Address);
        Assert.Equal(3, _gates.MaxRunning);

        _gates.ReleaseAll();
        _env.Driver.Step(3);
        // The sort puts "b" first and the others by name, so this compares who was answered and
        // not the order of the answers.
        Assert.Equal(["b", "a", "c", "d"], _calls.List.Select(c => c.Name).OrderBy(n => n == "b" ? 0 : 1).ThenBy(n => n));
        Assert.All(_calls.List, c => Assert.Equal("content of " + c.Name, ((TextAsset)c.Obj!).Text));
        Assert.Equal(0, _queue.m_curLoading);
        Assert.Empty(_queue.m_loadingAssets);
        Assert.False(_queue.Enabled); // idle again once the list is empty
    }

    [Fact]
    public void Interface_requests_overtake_waiting_common_ones()
    {
        foreach (var n in new[] { "a", "b", "c", "d", "ui_panel", "tu_bg" }) _env.WriteLocalBundle(n);
        Request("a"); Request("b"); Request("c");
        // This frame fills all three slots, so the requests below have to wait and their order can
        // be seen.
        _env.Driver.Step();
        Request("d");
        Request("ui_panel", LoadType.UI);
        Request("tu_bg", LoadType.UI);
        // An interface request goes to the head of the list, ahead of earlier interface requests
        // too, while common ones join at the end. So "tu_bg", asked last, stands first.
        Assert.Equal(["tu_bg", "ui_panel", "d"], _queue.m_listBusyLoaderInfo.Select(r => r.name));

        // While every slot is busy the waiting list turns; the interface records stay ahead.
        _env.Driver.Step(2);
        Assert.Equal(3, _gates.Made.Count);
        // A finished load frees its slot after this frame's pass: the next frame takes the head.
        _gates.For("a").Finish();
        _env.Driver.Step();
        Assert.Equal(3, _gates.Made.Count);
        _env.Driver.Step();
        Assert.Contains("tu_bg.asset", _gates.Made[3].Address);
        _gates.For("b").Finish();
        // One frame sees that "b" is finished and frees its slot, the next starts the head of the
        // list.
        _env.Driver.Step(2);
        Assert.Contains("ui_panel.asset", _gates.Made[4].Address);
        Assert.Equal(["d"], _queue.m_listBusyLoaderInfo.Select(r => r.name));
    }

    [Fact]
    public void Two_requests_of_one_name_read_the_file_once_and_share_the_asset()
    {
        _env.WriteLocalBundle("unit");
        Request("unit", param: 1);
        Request("unit", param: 2);
        _env.Driver.Step(4);
        Assert.Single(_gates.Made);
        // The counter is above zero because the second request met the running load and was put
        // off instead of starting its own.
        Assert.Equal(1, _queue.loadingNum > 0 ? 1 : 0);

        _gates.ReleaseAll();
        _env.Driver.Step(3);
        Assert.Single(_gates.Made);
        // The put-off request is answered from the temporary pool once the first load has stored
        // its asset there. That is why both callers hold the same object although only one gate
        // was made.
        Assert.Equal([1, 2], _calls.List.Select(c => (int)c.Param!).Order());
        Assert.Same(_calls.List[0].Obj, _calls.List[1].Obj);
        Assert.Same(_calls.List[0].Obj, CPoolManager.GetInstance().GetTempObj("unit"));
    }

    [Fact]
    public void A_request_that_keeps_meeting_a_running_load_starts_its_own_at_the_101st_deferral()
    {
        _env.WriteLocalBundle("slow");
        Request("slow");
        Request("slow");
        // Frame 1 starts the first load and defers the second twice; every later frame three times.
        _env.Driver.Step(33);
        Assert.Single(_gates.Made);
        // The first frame gives 2 deferrals and the next 32 give 3 each: 2 + 96 = 98. Frame 34
        // brings numbers 99, 100 and 101, and the last of these starts a second load and sets the
        // counter back to 0.
        Assert.Equal(98, _queue.loadingNum);
        _env.Driver.Step();
        Assert.Equal(2, _gates.Made.Count);
        Assert.Equal(0, _queue.loadingNum);
        // The list holds one entry per running load, so a name can stand in it twice. Each
        // finished load must remove just one entry, or the list would not end up empty with the
        // count at 0.
        Assert.Equal(["slow", "slow"], _queue.m_loadingAssets);

        _gates.ReleaseAll();
        _env.Driver.Step(2);
        Assert.Equal(2, _calls.List.Count);
        Assert.Equal(0, _queue.m_curLoading);
        Assert.Empty(_queue.m_loadingAssets);
    }

    [Fact]
    public void Pool_hits_answer_inside_the_request_and_clones_carry_the_asset_name()
    {
        var pools = CPoolManager.GetInstance();
        var asset = new GameObject("unit_a");
        pools.CacheTempObj("unit_a", asset);
        Request("unit_a", clone: true, param: "p");
        // No frame has been stepped yet: on a pool hit the callback runs before the request
        // returns, so a caller must have its state ready beforehand.
        var (name, obj, param) = Assert.Single(_calls.List);
        var copy = Assert.IsType<GameObject>(obj);
        Assert.NotSame(asset, copy);
        Assert.Equal("unit_a", copy.Name);
        Assert.Equal(("unit_a", "p"), (name, param));

        // A spare instance is handed out itself, never copied, and moves under the in-use container.
        var spare = new GameObject("unit_b");
        pools.CacheGameObject("unit_b", spare, true);
        Request("unit_b", clone: true);
        Assert.Same(spare, _calls.List[1].Obj);
        Assert.Equal(CPoolManager.UsingContainerName, spare.Transform.Parent!.GameObject.Name);

        // Further frames bring no read and no second answer, so a request met from a pool is not
        // queued as well.
        _env.Driver.Step(3);
        Assert.Empty(_gates.Made);
        Assert.Equal(2, _calls.List.Count);
    }

    [Fact]
    public void A_missing_bundle_answers_null_once_and_a_failing_callback_leaves_the_queue_working()
    {
        Request("nothing", param: 7);
        // There is no file for "boom" yet, so its callback throws on a null answer. Further down
        // it gets a real bundle and throws with a loaded asset, which covers both ways of being
        // called.
        _queue.ABLoadAsyn("boom", (_, _, _) => throw new InvalidOperationException("callback fault"), LoadType.Com, false, false, null);
        _env.WriteLocalBundle("after");
        _env.Driver.Step();
        _gates.ReleaseAll();
        _env.Driver.Step(5);

        Assert.Equal(("nothing", (object?)null, (object?)7), Assert.Single(_calls.List));
        Assert.True(_env.Logged(LogType.Error, "DalkoWebRequest Error: nothing"));
        // The slot is given back even when the callback throws. Otherwise three such callbacks
        // would use up all slots and stop the queue for good.
        Assert.Equal(0, _queue.m_curLoading);
        Assert.Empty(_queue.m_loadingAssets);

        _env.WriteLocalBundle("boom");
        _queue.ABLoadAsyn("boom", (_, _, _) => throw new InvalidOperationException("callback fault"), LoadType.Com, false, false, null);
        Request("after");
        _env.Driver.Step();
        _gates.ReleaseAll();
        _env.Driver.Step(3);
        Assert.True(_env.Logged(LogType.Error, "DalkoWebRequest Exception  path = "));
        Assert.Equal("after", _calls.List[^1].Name);
        // The two records are "nothing" and "after"; the callback of "boom" throws and records
        // nothing.
        Assert.Equal(2, _calls.List.Count);
        Assert.Equal(0, _queue.m_curLoading);
    }

    [Fact]
    public void Every_failed_load_is_logged_without_the_debug_switch_and_answered_with_null()
    {
        _queue.isDebugMode = false; // as in a release build
        var made = _gates.Factory;
        // The throw stands for a request that cannot even be made, so no gate exists for that name
        // and the queue has to clean up by itself.
        _queue.RequestFactory = (address, raw) => address.Contains("throws", StringComparison.Ordinal)
            ? throw new IOException("no request") : made(address, raw);
        // A bundle whose only entry is a material with a null colour, which its reader refuses.
        var w = new BundleWriter();
        w.Add("hostile", AssetType.Material, System.Text.Encoding.UTF8.GetBytes("{\"colors\":{\"_Color\":null}}"));
        // This creates the bundle folder for the damaged file below as well, since writing a file
        // does not create folders.
        Directory.CreateDirectory(Path.GetDirectoryName(_env.Local("hostile.asset"))!);
        File.WriteAllBytes(_env.Local("hostile.asset"), w.ToArray());
        File.WriteAllText(_env.Local("damaged.asset"), "not a bundle");

        // Each name fails at a later point: making the request, finding the file, opening it as a
        // bundle, and reading its main asset.
        foreach (var name in new[] { "throws", "missing", "damaged", "hostile" }) Request(name, param: name);
        // Four requests share three slots, so one round is not enough. Each round starts what it
        // can, finishes the open gates and gives the queue two frames to answer.
        for (int i = 0; i < 4; i++)
        {
            _env.Driver.Step();
            _gates.ReleaseAll();
            _env.Driver.Step(2);
        }

        Assert.Equal(new[] { "damaged", "hostile", "missing", "throws" }, _calls.List.Select(c => c.Name).Order()); // each once
        Assert.All(_calls.List, c => Assert.Null(c.Obj));
        Assert.True(_env.Logged(LogType.Error, "DalkoWebRequest Exception  path = "));
        Assert.True(_env.Logged(LogType.Error, "DalkoWebRequest Error: missing"));
        Assert.True(_env.Logged(LogType.Error, "LoaderInfo Error : bundle is null for path"));
        Assert.True(_env.Logged(LogType.Error, "LoaderInfo Error : no main asset \"hostile\""));
        Assert.Equal(0, _queue.m_curLoading);
    }

    [Fact]
    public void Clones_of_a_loaded_template_are_live_copies_named_after_the_asset()
    {
        var w = new BundleWriter();
        var root = new TemplateObject("ava_n_guard");
        root.AddChild(new TemplateObject("head") { LocalPosition = new System.Numerics.Vector3(0, 1.7f, 0) });
        w.AddTemplate("ava_n_guard", new TemplateDocument("ava_n_guard", root));
        // The second entry makes the bundle hold more than one asset, so the loader has to pick
        // the one named after the bundle.
        w.AddText("notes", "not the main asset");
        Directory.CreateDirectory(GlobalPath.PATH_ASSETBUNDLE);
        w.WriteFile(_env.Local("ava_n_guard.asset"));

        Request("ava_n_guard", clone: true);
        Request("ava_n_guard", clone: true);
        Request("ava_n_guard");
        _env.Driver.Step();
        _gates.ReleaseAll();
        _env.Driver.Step(3);

        Assert.Single(_gates.Made);
        var objects = _calls.List.Select(c => Assert.IsType<GameObject>(c.Obj)).ToList();
        Assert.Equal(3, objects.Count);
        Assert.All(objects, o => Assert.Equal("ava_n_guard", o.Name));
        // The plain request gets the pooled template itself and each clone request gets its own
        // copy, so one read yields three different objects.
        Assert.Equal(3, objects.Distinct().Count());
        var template = CPoolManager.GetInstance().GetTempObj("ava_n_guard");
        Assert.Contains(template, objects.Cast<object>());
        var copy = objects.First(o => !ReferenceEquals(o, template));
        Assert.True(copy.ActiveInHierarchy);
        // The child and its position come along with the copy; the comparison to 4 decimals allows
        // for float rounding.
        Assert.Equal(1.7f, copy.Transform.Find("head")!.LocalPosition.Y, 4);
    }

    [Fact]
    public void Scene_bundles_go_to_the_caller_unpooled_and_two_requests_load_twice()
    {
        _env.WriteLocalBundle("sce_town");
        Request("sce_town", LoadType.Sce);
        Request("sce_town", LoadType.Sce);
        _env.Driver.Step();
        // The second release covers a load that starts only after the first has ended. Gates that
        // are already finished ignore it.
        _gates.ReleaseAll();
        _env.Driver.Step(3);
        _gates.ReleaseAll();
        _env.Driver.Step(3);

        Assert.Equal(2, _gates.Made.Count);
        Assert.Equal(2, _calls.List.Count);
        var bundle = Assert.IsType<BundleFile>(_calls.List[0].Obj);
        // The caller receives the bundle itself, still loaded and in no pool, so from here on it
        // belongs to the caller and the queue keeps nothing to hand to a second request.
        Assert.False(bundle.IsUnloaded);
        Assert.Null(CPoolManager.GetInstance().FindObject("sce_town"));
    }

    [Fact]
    public void Withheld_permission_queues_requests_and_cleaning_keeps_only_the_given_prefixes()
    {
        foreach (var n in new[] { "a", "ui_1", "b", "tu_2" }) _env.WriteLocalBundle(n);
        // Without permission, requests are accepted and kept in order, but the queue stays
        // disabled and frames start nothing.
        _queue.PermitLoad(false);
        Request("a"); Request("ui_1", LoadType.UI); Request("b"); Request("tu_2", LoadType.UI);
        _env.Driver.Step(3);
        Assert.Empty(_gates.Made);
        Assert.False(_queue.Enabled);

        _queue.CleanLoaderList(["ui", "tu"]);
        // The common records "a" and "b" are removed and go to the free list for reuse, hence the
        // count of 2 below. The kept ones hold their order, with the later interface request
        // first.
        Assert.Equal(["tu_2", "ui_1"], _queue.m_listBusyLoaderInfo.Select(r => r.name));
        Assert.Equal(2, _queue.m_listFreeLoaderInfo.Count);

        _queue.PermitLoad(true);
        _env.Driver.Step();
        Assert.Equal(["tu_2.asset", "ui_1.asset"], _gates.Made.Select(g => Path.GetFileName(g.Address)));

        _queue.CleanLoaderList([]);
        Assert.Empty(_queue.m_listBusyLoaderInfo);
    }

    [Fact]
    public void Synchronous_loads_pool_the_main_asset_and_report_a_missing_file_as_null()
    {
        _env.WriteLocalBundle("cfg", "sync text");
        var text = _queue.ABLoadSync<TextAsset>("cfg", false, true);
        Assert.Equal("sync text", text!.Text);
        // The last argument sends the asset to the pool that is kept, and the caller gets the
        // pooled object and not a copy.
        Assert.Same(text, CPoolManager.GetInstance().GetDontDestroyObj("cfg"));
        // A wrong type gives null and no cast exception, so null does not prove that the file is
        // missing; only the missing file below is checked for its log line.
        Assert.Null(_queue.ABLoadSync<Texture2D>("cfg", false, false)); // present, but not a T

        Assert.Null(_queue.ABLoadSync<object>("missing", false, false));
        Assert.True(_env.Logged(LogType.Error, "LoadSync(); AssetBundle at path: "));
    }

    [Fact]
    public void The_default_request_reads_a_real_file_and_falls_back_to_the_shipped_folder()
    {
        // Real requests replace the gates here. The bundle lies only in the shipped folder, so an
        // answer with its text shows the fallback.
        _queue.RequestFactory = (a, raw) => new FileBundleRequest(a, raw);
        File.WriteAllBytes(_env.Shipped("shipped.asset").Also(p => Directory.CreateDirectory(Path.GetDirectoryName(p)!)), AssetTestEnv.TextBundle("shipped", "from the package"));
        Request("shipped");
        // Real reads may take longer than a few frames, so the loop waits a little per frame and
        // gives up after 2000 rounds.
        for (int i = 0; i < 2000 && _calls.List.Count == 0; i++) { _env.Driver.Step(); Thread.Sleep(1); }
        Assert.Equal("from the package", ((TextAsset)Assert.Single(_calls.List).Obj!).Text);
    }

    [Fact]
    public void Names_that_would_leave_the_bundle_folder_are_not_read()
    {
        File.WriteAllBytes(Path.Combine(_env.Root, "outside.asset"), AssetTestEnv.TextBundle("outside", "x"));
        Request("../../outside", param: 1);
        _env.Driver.Step();
        _gates.ReleaseAll();
        _env.Driver.Step(2);
        // The request is answered once with null like any failed load, so the caller is not left
        // waiting. The synchronous call below gives null as well.
        Assert.Null(Assert.Single(_calls.List).Obj);
        Assert.Null(_queue.ABLoadSync<object>("../../outside", false, false));
    }
}

static class TestExtensions
{
    /// <summary>
    /// Runs the action on the text and returns the same text, so a folder can be created while the
    /// path is still being passed as an argument, before the file is written.
    /// </summary>
    public static string Also(this string s, Action<string> a) { a(s); return s; }
}

/*
 * Exercises the asset loader facade end to end: which name, object and parameter a load is
 * answered with, what a missing asset falls back to, and how the waiting queue is cleaned. A test
 * writes bundles or text files into the temporary environment's folders or puts objects into the
 * pools, then calls the facade. Asynchronous answers are collected in a shared call list while the
 * test steps the engine by hand, whereas synchronous loads are checked on their return value. The
 * loaders, pools and default names are reached through process-wide instances, so the environment
 * is built before the facade and disposed after the test.
 */
using Engine;
using CLoader;
using Queue = CLoader.CLoaderManager;
using CLoaderManager = Client.Assets.CLoaderManager;

namespace Client.Tests.Assets;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared instances need: a
/// default name or pooled object set by one test would otherwise show up in another running beside
/// it.
/// </summary>
[Collection("Loaders")]
public class LoaderFacadeTests : IDisposable
{
    readonly AssetTestEnv _env = new();
    readonly CLoaderManager _facade;
    readonly Calls _calls = new();

    public LoaderFacadeTests() => _facade = _env.Facade().Facade;

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Steps the engine until the list holds the expected number of answers, counted from the start
    /// of the test, so a second wait asks for 2. It gives up silently after 2000 rounds of at least
    /// about 1 ms; the caller's assertions must catch a missing answer.
    /// </summary>
    void RunUntilAnswered(int expected = 1)
    {
        for (int i = 0; i < 2000 && _calls.List.Count < expected; i++) { _env.Driver.Step(); Thread.Sleep(1); }
        // Stepping on after the last expected answer gives a surplus one the chance to arrive and
        // fail the caller's count.
        _env.Driver.Step(2);
    }

    [Fact]
    public void The_queue_lives_disabled_on_the_main_camera()
    {
        Assert.Same(GameObject.Find("Main Camera"), _facade.Queue.GameObject);
        _env.Driver.Step();
        Assert.False(_facade.Queue.Enabled);
        Assert.Same(_facade, CLoaderManager.GetInstance());
        Assert.NotNull(GameObject.Find(CPoolManager.CacheContainerName));
    }

    [Fact]
    public void After_a_re_login_the_next_facade_puts_a_new_queue_on_the_new_main_camera()
    {
        var pools = CPoolManager.GetInstance();
        pools.CacheTempObj("kept", new TextAsset("kept", []));
        // The old camera must be gone before the new one is made, because the queue's home is
        // looked up by this name and two objects would share it.
        EngineObject.DestroyImmediate(GameObject.Find("Main Camera"));
        CLoaderManager.m_instance = null;
        var camera = new GameObject("Main Camera");

        var next = CLoaderManager.GetInstance();
        Assert.NotSame(_facade, next);
        Assert.Same(camera, next.Queue.GameObject);
        // The alias Queue is the loader's own manager, not the facade of the same class name. Only
        // the facade's instance was reset above, yet the queue's instance must have moved as well.
        Assert.Same(next.Queue, Queue.GetInstance());
        Assert.NotNull(CPoolManager.GetInstance().GetTempObj("kept")); // the pools outlive both
    }

    /// <summary>
    /// Only the beginning counts: "auisce" contains both "ui" and "sce" but starts with neither, so
    /// it is Com.
    /// </summary>
    [Theory]
    [InlineData("ui_login", LoadType.UI)]
    [InlineData("tu_bg_1", LoadType.UI)]
    [InlineData("sce_town", LoadType.Sce)]
    [InlineData("auisce", LoadType.Com)]
    [InlineData("ava_n_guard", LoadType.Com)]
    public void The_kind_of_load_follows_the_start_of_the_name(string name, LoadType kind) =>
        Assert.Equal(kind, CLoaderManager.KindOf(name));

    [Fact]
    public void A_missing_model_is_answered_with_the_default_name_and_object()
    {
        _env.WriteLocalBundle("ava_n_default", "npc stand-in");
        CDefaultAssetManager.getInstance().default_npc = "ava_n_default";
        _facade.LoadAsyn("ava_n_missing", _calls.Callback, false, false, "p", true);
        RunUntilAnswered();
        var (name, obj, param) = Assert.Single(_calls.List);
        Assert.Equal(("ava_n_default", "npc stand-in", "p"), (name, ((TextAsset)obj!).Text, param));
    }

    [Fact]
    public void Without_a_default_the_answer_is_null_once()
    {
        _facade.LoadAsyn("ava_n_missing", _calls.Callback, false, false, "p", true);
        _facade.LoadAsyn("plain_missing", _calls.Callback, false, false, "q", true);
        RunUntilAnswered(2);
        // Sorting by name keeps the comparison independent of which request is answered first.
        Assert.Equal([("", (object?)null, (object?)"p"), ("plain_missing", null, "q")], _calls.List.OrderBy(c => c.Name));
    }

    /// <summary>
    /// The chain is ava_n_start, then efx_loop as the npc default, then ava_n_start again as the
    /// efx default. That name was already tried, so the search stops with one null answer.
    /// </summary>
    [Fact]
    public void Defaults_that_lead_back_to_a_name_already_tried_end_with_null()
    {
        var defaults = CDefaultAssetManager.getInstance();
        defaults.default_npc = "efx_loop";
        defaults.default_efx = "ava_n_start";
        _facade.LoadAsyn("ava_n_start", _calls.Callback, false, false, null, true);
        RunUntilAnswered();
        // A retry that kept going would give more answers in these steps, or leave a load counted
        // or listed as busy below.
        _env.Driver.Step(20);
        var (_, obj, _) = Assert.Single(_calls.List);
        Assert.Null(obj);
        Assert.Equal(0, _facade.Queue.m_curLoading);
        Assert.Empty(_facade.Queue.m_listBusyLoaderInfo);
    }

    [Fact]
    public void The_show_flag_sets_loaded_scene_objects_and_leaves_other_assets_alone()
    {
        var pools = CPoolManager.GetInstance();
        var model = new GameObject("ava_m_wolf");
        pools.CacheTempObj("ava_m_wolf", model);
        _env.WriteLocalBundle("tex_icon");

        _facade.LoadAsyn("ava_m_wolf", _calls.Callback, true, false, null, false);
        // No step is needed before this check: a pooled object is answered within the LoadAsyn
        // call itself.
        var shown = Assert.IsType<GameObject>(Assert.Single(_calls.List).Obj);
        Assert.False(shown.ActiveSelf);
        Assert.True(model.ActiveSelf); // the pooled original is untouched

        Assert.False(_facade.LoadSync<GameObject>("ava_m_wolf", true, false, false)!.ActiveSelf);
        Assert.True(_facade.LoadSync<GameObject>("ava_m_wolf", true, false, true)!.ActiveSelf);

        _facade.LoadAsyn("tex_icon", _calls.Callback, false, false, null, false);
        RunUntilAnswered(2);
        Assert.IsType<TextAsset>(_calls.List[1].Obj);
    }

    [Fact]
    public void A_failed_synchronous_load_tries_the_default_once()
    {
        _env.WriteLocalBundle("wav_default", "beep");
        CDefaultAssetManager.getInstance().default_wav = "wav_default";
        Assert.Equal("beep", _facade.LoadSync<TextAsset>("wav_missing")!.Text);
        // This name does not start like a wav, so the default set above does not apply and the
        // result stays null.
        Assert.Null(_facade.LoadSync<TextAsset>("nothing_here"));
    }

    void WriteLocal(string name, BundleWriter w)
    {
        var path = _env.Local(name + ".asset");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Checking the write here keeps a failed set-up from looking like a missing asset, which
        // the facade would cover with a default.
        Assert.True(w.WriteFile(path));
    }

    /// <summary>
    /// The part before the first bar picks the source. An unknown name gives null under "dalko" but
    /// Mobile/Diffuse under "asset"; an unknown source gives null, and a third part is ignored.
    /// </summary>
    [Theory]
    [InlineData("dalko|Unlit/Texture", "Unlit/Texture")]
    [InlineData("dalko|Nope", null)]
    [InlineData("asset|shader_missing", "Mobile/Diffuse")]
    [InlineData("asset|shader_pooled", "shader_pooled")]
    [InlineData("asset|shader_shipped", "shader_shipped")]
    [InlineData("asset|shader_text", "Mobile/Diffuse")]          // a text asset of that name is not a shader
    [InlineData("asset|shader_pooled_text", "Mobile/Diffuse")]   // nor is a pooled one
    [InlineData("other|Unlit/Texture", null)]
    [InlineData("no separator", "Mobile/Diffuse")]
    [InlineData("dalko|Unlit/Texture|extra", "Unlit/Texture")]
    public void Shader_specs_resolve_by_source_keyword(string spec, string? expected)
    {
        // The table holds plain strings, so a string result came from this lookup and a Shader
        // object came from a pool or bundle.
        var table = new Dictionary<string, object> { ["Unlit/Texture"] = "Unlit/Texture", ["Mobile/Diffuse"] = "Mobile/Diffuse" };
        _facade.FindShader = n => table.GetValueOrDefault(n);
        CPoolManager.GetInstance().CacheTempObj("shader_pooled", Shader.Create("shader_pooled", ShaderProgram.Unlit));
        CPoolManager.GetInstance().CacheTempObj("shader_pooled_text", new TextAsset("shader_pooled_text", "not a shader"u8.ToArray()));
        var shipped = new BundleWriter();
        shipped.AddShader("shader_shipped", Shader.Create("shader_shipped", ShaderProgram.Unlit, BlendMode.Additive, 3000, true, 2, "_MainTex"));
        WriteLocal("shader_shipped", shipped);
        _env.WriteLocalBundle("shader_text", "not a shader");

        var result = _facade.LoadShader(spec);
        Assert.Equal(expected, result is Shader sh ? sh.Name : result as string);
        if (result is Shader { Name: "shader_shipped" } read)
        {
            Assert.Equal((ShaderProgram.Unlit, BlendMode.Additive, 3000, true, 2), (read.Program, read.Blend, read.RenderQueue, read.TwoSided, read.PassCount));
            Assert.True(read.DeclaresProperty("_MainTex"));
            Assert.Null(Shader.Find("shader_shipped"));   // a bundle's shader does not enter the table
        }
    }

    [Fact]
    public void Dalko_specs_and_the_fallback_come_from_the_engine_shader_table()
    {
        Assert.Same(Shader.Find("Unlit/Texture"), _facade.LoadShader("dalko|Unlit/Texture"));
        Assert.Same(Shader.Find("Mobile/Diffuse"), _facade.LoadShader("asset|shader_missing"));
        Assert.Null(_facade.LoadShader("dalko|No/Such Shader"));
    }

    static BundleWriter Profile(string name, float bloom)
    {
        var w = new BundleWriter();
        var p = new PostProcessingProfile(name);
        p.Settings["bloomFactor"] = bloom;
        w.AddPostProcessingProfile(name, p);
        return w;
    }

    [Fact]
    public void Post_processing_profiles_fall_back_to_the_default_profile()
    {
        WriteLocal("post_default", Profile("post_default", 0.5f));
        WriteLocal("post_night", Profile("post_night", 2f));
        // This bundle exists but holds the wrong type, which must lead to the default just as a
        // missing bundle does.
        _env.WriteLocalBundle("post_text", "a text, not a profile");
        var night = (PostProcessingProfile)_facade.LoadPostProcessingProfile("post_night")!;
        Assert.Equal(("post_night", 2f), (night.Name, night.Get("bloomFactor")));
        Assert.Equal("post_default", ((PostProcessingProfile)_facade.LoadPostProcessingProfile("post_none")!).Name);
        Assert.Equal("post_default", ((PostProcessingProfile)_facade.LoadPostProcessingProfile("post_text")!).Name);
    }

    [Fact]
    public void Text_files_come_from_the_path_then_the_script_folder_then_the_built_in_store()
    {
        var direct = Path.Combine(_env.Persistent, "cfg", "a");
        AssetTestEnv.WriteFile(direct + ".lua", "direct");
        // A decoy with the same relative name: reading "direct" below shows that the given path
        // wins over the script folder.
        AssetTestEnv.WriteFile(Path.Combine(GlobalPath.PATH_LUA, "cfg", "a.lua"), "local");
        AssetTestEnv.WriteFile(Path.Combine(GlobalPath.PATH_LUA, "b.lua"), "local b");
        AssetTestEnv.WriteFile(Path.Combine(_env.Resources, "luaScript", "c.lua"), "built-in c");

        Assert.Equal("direct", Text(_facade.LoadTxtBytes(direct, ".lua")));
        Assert.Equal("local b", Text(_facade.LoadTxtBytes("b", ".lua")));
        Assert.Equal("built-in c", Text(_facade.LoadTxtBytes("c", ".lua")));
        Assert.Null(_facade.LoadTxtBytes("none", ".lua"));
        Assert.True(_env.Logged(LogType.Error, "LoadTxtBytes(); File at path : none.luais can not be load"));
    }

    [Fact]
    public void Text_files_outside_the_content_folders_are_not_read()
    {
        var outside = Path.Combine(_env.Root, "secret");
        // The file really exists, so null for its full path cannot simply mean that nothing was
        // there.
        AssetTestEnv.WriteFile(outside + ".txt", "secret");
        Assert.Null(_facade.LoadTxtBytes(outside, ".txt"));
        Assert.Null(_facade.LoadTxtBytes("../../secret", ".txt"));
        Assert.Null(_facade.LoadTxtBytes("../../../secret", ".txt"));
    }

    [Fact]
    public void Cleaning_the_queue_keeps_the_given_prefixes_in_order()
    {
        // With loading held back, the requests stay in the waiting list, where the cleaning can be
        // observed.
        _facade.Queue.PermitLoad(false);
        foreach (var n in new[] { "a", "ui_1", "tu_2", "b" }) _facade.LoadAsyn(n, _calls.Callback);
        _facade.CleanQueue("ui|tu");
        // The kept requests are expected in reverse of the order they were made: ui_1 was asked
        // for before tu_2.
        Assert.Equal(["tu_2", "ui_1"], _facade.Queue.m_listBusyLoaderInfo.Select(r => r.name));
        _facade.CleanQueue("");
        Assert.Empty(_facade.Queue.m_listBusyLoaderInfo);
        // Requests dropped by the cleaning have not been answered, not even with null.
        Assert.Empty(_calls.List);
    }

    static string? Text(byte[]? b) => b == null ? null : System.Text.Encoding.UTF8.GetString(b);
}

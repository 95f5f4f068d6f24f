/*
 * Exercises the start-up views and two small components by calling their managers directly and
 * reading the result back through Views. xUnit makes a new instance for each test, so every test
 * starts with its own Android environment and a loaded skeleton, and Dispose puts the statics
 * back. Views open and close within a call, whereas loads, bar movement and delays need frames
 * from the environment's driver, which advances 1/30 s a step. The "Engine" collection keeps these
 * tests from running beside others that use the same statics.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.Startup;

[Collection("Engine")]
public sealed class StartupViewTests : IDisposable
{
    readonly StartupEnv _env = new(RuntimePlatform.Android);

    public StartupViewTests()
    {
        // CCamera must have found the containers before a test opens a view, since the views are
        // parented to them.
        _env.LoadSkeleton();
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Gives null when the view, the child or its label is missing, so a comparison with expected
    /// text fails as an assertion instead of throwing.
    /// </summary>
    static string? Text(string view, string child) => Views.GetText(Views.Child(view, child));

    [Fact]
    public void The_confirm_window_keeps_the_first_request_and_places_its_buttons()
    {
        var login = CLoginManager.getInstance();
        var calls = new List<string>();
        login.ShowAlertUI("first", "好", _ => calls.Add("ok1"), null);
        // The window is still open, so this request is dropped whole: text, button label and both
        // actions stay those of "first", and the click below runs only ok1.
        login.ShowAlertUI("second", "坏", _ => calls.Add("ok2"), _ => calls.Add("cancel2"));
        Assert.Equal("first", Text(CLoginManager.AlertView, "ui_noticeLb"));
        Assert.Equal("好", Text(CLoginManager.AlertView, "ui_lblOK"));
        var ok = Views.Child(CLoginManager.AlertView, "ui_btnOk")!;
        // Without a cancel action OK sits in the middle at x = 0 and the cancel button is hidden.
        Assert.Equal(new Vector3(0, -100, 0), ok.Transform.LocalPosition);
        Assert.False(Views.Child(CLoginManager.AlertView, "ui_btnCancel")!.ActiveSelf);
        Assert.Same(CCamera.m_inst!.uiMain, Views.Find(CLoginManager.AlertView)!.Transform.Parent!.GameObject);
        Views.Click(ok);
        Assert.Equal(["ok1"], calls);
        Assert.False(Views.Exists(CLoginManager.AlertView));

        // The click closed the window, so a new request is accepted. Now only a cancel action is
        // given: OK moves to x = 135 although its own action is null, and cancel appears.
        login.ShowAlertUI("third", "好", null, _ => calls.Add("cancel3"));
        Assert.Equal(new Vector3(135, -100, 0), Views.Child(CLoginManager.AlertView, "ui_btnOk")!.Transform.LocalPosition);
        var cancel = Views.Child(CLoginManager.AlertView, "ui_btnCancel")!;
        Assert.True(cancel.ActiveSelf);
        Views.Click(cancel);
        Assert.Equal(["ok1", "cancel3"], calls);
        Assert.False(Views.Exists(CLoginManager.AlertView));
    }

    [Fact]
    public void The_error_window_sits_on_the_mask_and_shows_its_button_only_when_asked()
    {
        var login = CLoginManager.getInstance();
        login.ShowAlertUIError("boom", "确定", null);
        // As with the confirm window, a second request while one is open changes nothing; the text
        // stays "boom".
        login.ShowAlertUIError("again", "确定", null);
        Assert.Equal("boom", Text(CLoginManager.AlertErrorView, "ui_noticeLb"));
        Assert.False(Views.Child(CLoginManager.AlertErrorView, "ui_btnOk")!.ActiveSelf);
        Assert.Same(CCamera.m_inst!.uiMask, Views.Find(CLoginManager.AlertErrorView)!.Transform.Parent!.GameObject);
        // With its button hidden the window cannot be clicked away. It has to be destroyed here,
        // or the next request would be ignored in favour of the open one.
        Views.Destroy(CLoginManager.AlertErrorView);

        // Set before the window is shown again, so that the new window comes up with its button.
        GlobalPath.isShowErrorBtn = true;
        int clicked = 0;
        login.ShowAlertUIError("boom", "确定", _ => clicked++);
        var ok = Views.Child(CLoginManager.AlertErrorView, "ui_btnOk")!;
        Assert.True(ok.ActiveSelf);
        Views.Click(ok);
        Assert.Equal(1, clicked);
        Assert.False(Views.Exists(CLoginManager.AlertErrorView));
    }

    [Fact]
    public void The_transition_view_keeps_its_text_for_an_empty_one_and_is_rebuilt_after_Destroy()
    {
        var login = CLoginManager.getInstance();
        Assert.Same(CCamera.m_inst!.uiMask, login.m_uiGo!.Transform.Parent!.GameObject);
        login.SetTransTxt("loading");
        // An empty text argument means "leave the text alone", so "loading" survives. SetTransTxt
        // further down takes the empty string literally and clears the label.
        login.SetTransView("texture/img", "texture/bg", "");
        Assert.Equal("loading", Views.GetText(login.GetGo("trans_txt")));
        Assert.Equal("texture/bg", login.GetGo("trans_bg")!.GetComponent<UITexture>()!.textureName);
        // Load type 2 makes the widget load its texture by name; the texture test below shows that
        // type 0 loads nothing.
        Assert.Equal(2, login.GetGo("trans_img")!.GetComponent<UITexture>()!.m_loadType);
        // A null image name, unlike an empty text, does take effect: it clears the image's texture
        // name.
        login.SetTransView(null, "texture/bg", "now");
        Assert.Null(login.GetGo("trans_img")!.GetComponent<UITexture>()!.textureName);
        Assert.Equal("now", Views.GetText(login.GetGo("trans_txt")));
        login.SetTransTxt("");
        Assert.Equal("", Views.GetText(login.GetGo("trans_txt")));

        var old = login.m_uiGo;
        login.Destroy();
        // The variable still holds the reference; the engine's == reports a destroyed object as
        // null, which Assert.Null would not see.
        Assert.True(old == null);
        // Destroy also drops the shared instance, so the next getInstance builds a new manager.
        Assert.NotSame(login, CLoginManager.getInstance());
    }

    [Fact]
    public void The_loading_bar_never_goes_back_while_open()
    {
        var slider = CLoadSlider.Instance;
        slider.UpdateProgress(30, 100, 1); // no bar yet: nothing shown, nothing fails
        slider.CloseLoadSliderUI();
        slider.CreateLoadSliderUI();
        var bar = slider.GetProgressComp()!;
        _env.Driver.Step(); // the bar starts: it finds its slider and its label
        slider.UpdateProgress(30, 100, 1);
        Assert.Equal(0.3f, bar.m_nowProgress, 5);
        // 20 of 100 is 0.2, below the 0.3 already reached, so the call is ignored.
        slider.UpdateProgress(20, 100, 1);
        Assert.Equal(0.3f, bar.m_nowProgress, 5);
        // 150 of 100 would be 1.5 and is capped at 1. Slider and label show the full value at
        // once, with no frame stepped in between.
        slider.UpdateProgress(150, 100, 1);
        Assert.Equal(1f, bar.m_nowProgress);
        Assert.Equal(1f, bar.m_slider!.value);
        Assert.Equal("100.00 %", Text("ui_loadSlider", "ui_loadLb"));
        slider.SetTextTips("tips");
        Assert.Equal("tips", Text("ui_loadSlider", "ui_lbTips"));
        slider.CloseLoadSliderUI();
        Assert.Null(slider.GetProgressComp());
        _env.Driver.Step();
        // The highest progress belongs to the open bar: after closing at 1, a reopened bar accepts
        // 0.2 again.
        slider.CreateLoadSliderUI();
        _env.Driver.Step();
        slider.UpdateProgress(20, 100, 1);
        Assert.Equal(0.2f, slider.GetProgressComp()!.m_nowProgress, 5);
        // The bar creeps to its target over frames and shows it on the view's slider and label.
        _env.Driver.Step(20);
        var progress = Views.Child("ui_loadSlider", "ui_progress")!.GetComponent<UISlider>()!;
        Assert.Equal(0.2f, progress.value, 3);
        Assert.Equal(0.2f, ((UIBasicSprite)progress.foregroundWidget!).fillAmount, 3);
        Assert.Equal("20.00 %", Text("ui_loadSlider", "ui_loadLb"));
    }

    [Fact]
    public void The_views_are_toolkit_templates_that_share_one_interface_font()
    {
        var login = CLoginManager.getInstance();
        // The cancel action is there so that the cancel button is in use in this window; the error
        // window has no such child at all.
        login.ShowAlertUI("好", "确定", null, _ => { });
        login.ShowAlertUIError("坏", "确定", null);
        CLoadSlider.Instance.CreateLoadSliderUI();
        // A template problem shows up as a logged warning, so the whole log is given as the
        // failure message.
        Assert.False(_env.Logged(LogType.Warning, "Template '"), string.Join("\n", _env.Log.Select(l => l.Message)));

        Assert.NotNull(login.GetGo("trans_bg")!.GetComponent<UITexture>());
        Assert.NotNull(login.GetGo("trans_img")!.GetComponent<UITexture>());
        var labels = new List<UILabel> { login.GetGo("trans_txt")!.GetComponent<UILabel>()! };
        foreach (var view in new[] { CLoginManager.AlertView, CLoginManager.AlertErrorView })
        {
            labels.Add(Views.Child(view, "ui_noticeLb")!.GetComponent<UILabel>()!);
            labels.Add(Views.Child(view, "ui_lblOK")!.GetComponent<UILabel>()!);
            var ok = Views.Child(view, "ui_btnOk")!;
            Assert.NotNull(ok.GetComponent<UIButton>());
            Assert.True(ok.GetComponent<UISprite>()!.isValid, view + ": the button's sprite is in its atlas");
        }
        Assert.NotNull(Views.Child(CLoginManager.AlertView, "ui_btnCancel")!.GetComponent<UIButton>());
        Assert.Null(Views.Child(CLoginManager.AlertErrorView, "ui_btnCancel"));
        Assert.NotNull(Views.Child("ui_loadSlider", "ui_bg")!.GetComponent<UITexture>());
        labels.Add(Views.Child("ui_loadSlider", "ui_lbTips")!.GetComponent<UILabel>()!);
        Assert.IsType<UILoadProgress>(CLoadSlider.Instance.GetProgressComp());

        var font = InterfaceAssets.SharedFont;
        Assert.IsType<DynamicFont>(font);
        // Compared by reference: the labels must hold the very same font object, not equal copies.
        Assert.All(labels, l => Assert.Same(font, l.font));
        // The interface camera's culling mask includes this layer; a label on a layer outside the
        // mask would not be drawn.
        Assert.All(labels, l => Assert.Equal(BuiltInScenes.InterfaceLayer, l.GameObject.Layer));
    }

    [Fact]
    public void Texture_widgets_load_by_name_from_the_shipped_folder_then_the_built_in_store()
    {
        static byte[] Png1x1(uint rgba) => Png.Encode(1, 1, [rgba]);
        Directory.CreateDirectory(Path.Combine(_env.Streaming, "texture", "bg"));
        File.WriteAllBytes(Path.Combine(_env.Streaming, "texture", "bg", "shipped.png"), Png1x1(0xFF0000FFu));
        File.WriteAllBytes(Path.Combine(_env.Streaming, "texture", "bg", "photo.jpg"), Jpeg2x2());
        var go = new GameObject("t");
        var tex = go.AddComponent<UITexture>();
        // Set before the name, because assigning the name is what starts the load.
        tex.m_loadType = 2;
        // The file is read off the frame: the texture arrives in a later frame.
        void Settle()
        {
            // Waits up to ten seconds of real time for the latest read; the frame after it hands
            // the texture to the widget. On a timeout the wait just ends and the caller's
            // assertions fail.
            SpinWait.SpinUntil(() => UITextureLoader.LastRead.IsCompleted, TimeSpan.FromSeconds(10));
            _env.Driver.Step(1);
        }

        tex.textureName = "bg/shipped"; // no ".jpg": the ".png" beside it
        // Still null because no frame has run since the name was set.
        Assert.Null(tex.mainTexture);
        Settle();
        Assert.Equal("shipped", tex.mainTexture!.Name);
        var shipped = tex.mainTexture;
        tex.textureName = "bg/shipped";
        Assert.Equal(0, UITextureLoader.PendingReads); // the same name loads nothing again
        Assert.Same(shipped, tex.mainTexture);

        tex.textureName = "bg/photo"; // a JPEG
        Settle();
        Assert.Equal((2, 2), (tex.mainTexture!.Width, tex.mainTexture.Height));

        // Shipped names are looked up below the streaming "texture" folder, while the store entry
        // carries "texture/" in its own name.
        tex.textureName = "texture/logo_denglu"; // not shipped: the built-in store's entry
        Settle();
        Assert.Equal((512, 288), (tex.mainTexture!.Width, tex.mainTexture.Height));

        // A name changed before the read ends: the late result is dropped.
        tex.textureName = "bg/shipped";
        tex.textureName = "texture/logo_denglu";
        Settle();
        // The wait covers only the latest read, so a second round gives the earlier one another
        // chance to arrive. The shipped picture is 1 pixel wide, so a width of 512 shows which one
        // won.
        Settle();
        Assert.Equal(512, tex.mainTexture!.Width);

        // An empty name removes the texture at once, without a frame, and reads back as null.
        tex.textureName = "";
        Assert.Null(tex.mainTexture);
        Assert.Null(tex.textureName);

        foreach (var name in new[] { "missing", "../../escape", "/etc/passwd", "bg\\shipped", "bg//shipped" })
        {
            // Cleared for each name so that an earlier failure cannot satisfy the check; after the
            // loop the log holds only the messages for "bg//shipped".
            _env.ClearLog();
            tex.textureName = name;
            Settle();
            Assert.Null(tex.mainTexture);
            Assert.True(_env.Logged(LogType.Error, UITextureLoader.FailMessage + name), name);
        }
        Assert.True(_env.Logged(LogType.Error, "refused the texture name \"bg//shipped\""));

        tex.m_loadType = 0; // other kinds load nothing
        tex.textureName = "texture/logo_denglu";
        Assert.Null(tex.mainTexture);
    }

    // A 2 x 2 baseline JPEG (written by the image writer of the test support).
    static byte[] Jpeg2x2()
    {
        using var ms = new MemoryStream();
        // Four pixels of four channels, 16 bytes; the test looks only at the decoded size, so one
        // grey value is enough.
        var rgba = new byte[2 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = 200;
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, 2, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 90);
        return ms.ToArray();
    }

    [Fact]
    public void A_delayed_destroy_takes_its_object_after_the_delay()
    {
        var go = new GameObject("fx");
        go.AddComponent<CDelayDestroy>().delay = 0.5f;
        _env.Driver.Step(10); // 0.33 s
        Assert.True(go != null);
        // Twenty frames make 0.67 s, past the 0.5 s delay.
        _env.Driver.Step(10);
        Assert.True(go == null);
    }
}

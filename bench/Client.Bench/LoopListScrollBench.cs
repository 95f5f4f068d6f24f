// Scrolling a list for 600 whole frames of the frame loop (layout, visibility, draw-call fill,
// headless rendering): the recycling list over 10,000 entries (at most fifteen item objects,
// re-initialised as they come round) beside a plain scroll view holding 100 real items. Each
// frame the content moves 12 units; it turns round at the ends of a 3,000-unit run. Only the
// measured view is active during its benchmark.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Bench;

[MemoryDiagnoser]
public class LoopListScrollBench
{
    /// <summary>
    /// Frames per invocation. The results are for all 600 together, as no OperationsPerInvoke
    /// divides them.
    /// </summary>
    const int Frames = 600;
    FrameDriver _driver = null!;
    UIScrollView _loopView = null!, _plainView = null!;
    /// <summary>
    /// Position and direction of each view carry over between invocations. From 0, 600 frames go
    /// 250 steps up to 3000, 250 back to 0 and 100 up again, so the first invocation ends at 1200
    /// and the next goes on from there.
    /// </summary>
    float _loopTravel, _plainTravel, _loopDir = 1f, _plainDir = 1f;
    /// <summary>
    /// Counts the calls of the list's item callback since Setup; it is not reset, so the returned
    /// value grows from one invocation to the next.
    /// </summary>
    int _inits;

    [GlobalSetup]
    public void Setup()
    {
        _driver = new FrameDriver(1f / 60f);
        Screen.Feed(1280, 720, 96f, false);
        // Both hooks are set before the first Step, so that the measured frames include rendering
        // and input sampling.
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        FrameLoop.InputSampler = () => Input.Sample(Time.UnscaledDeltaTime);
        var root = new GameObject("UI Root") { Layer = 5 };
        root.AddComponent<UIRoot>();
        var camGo = new GameObject("Camera") { Layer = 5 };
        camGo.Transform.SetParent(root.Transform, false);
        // The mask 1 << 5 selects layer 5, the layer given to the objects built here; an object on
        // another layer would fall outside it.
        UICamera.Setup(camGo, 1 << 5);
        root.AddComponent<UIPanel>();

        var data = new SpriteAtlas { Name = "atlas", Texture = new Texture2D(64, 64) };
        data.Sprites.Add(new SpriteRect { Name = "row", Width = 16, Height = 16, Border = new Vector4(4, 4, 4, 4) });
        var atlas = UIAtlas.Create(data);

        // the recycling list
        _loopView = MakeView(root, new Vector3(-300, 0, 0));
        var items = new GameObject("items") { Layer = 5 };
        items.Transform.SetParent(_loopView.Transform, false);
        var pool = new GameObject("pool") { Layer = 5 };
        pool.Transform.SetParent(root.Transform, false);
        // The pool's parent is inactive, so items parked under it are inactive in the hierarchy
        // too.
        pool.SetActive(false);
        var template = MakeRow(atlas, null, 0);
        template.SetActive(false);
        var listGo = new GameObject("list") { Layer = 5 };
        // Kept inactive while the fields are filled and activated only afterwards, so that the
        // component finds them set when it becomes active.
        listGo.SetActive(false);
        listGo.Transform.SetParent(_loopView.Transform, false);
        var list = listGo.AddComponent<CLoopScrollView>();
        list.itemPrefab = template;
        list.scrollView = _loopView;
        list.itemParent = items;
        list.poolParent = pool.Transform;
        // Rows are 40 high, so a pitch of 44 leaves a gap of 4. The plain view uses the same pitch
        // and the same start at 208 to keep the two comparable.
        list.height = 44;
        list.itemStartPos = new Vector3(0, 208, 0);
        listGo.SetActive(true);
        list.Init(10_000, (i, t) => { _inits++; t.GameObject.GetComponent<UISprite>()!.color = (i & 1) == 0 ? Color.White : Color.Gray; }, null);

        // the plain scroll view with 100 rows
        _plainView = MakeView(root, new Vector3(300, 0, 0));
        // The last row lies at 208 - 44 * 99 = -4148, so the 3000-unit run never scrolls past the
        // rows.
        for (int i = 0; i < 100; i++) MakeRow(atlas, _plainView.Transform, 208 - 44 * i);
        // Three frames with both views active get the first layout and fill done before anything
        // is measured.
        _driver.Step(3);
    }

    static UIScrollView MakeView(GameObject root, Vector3 at)
    {
        var go = new GameObject("view") { Layer = 5 };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        var panel = go.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 280, 460);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.restrictWithinPanel = false;
        return view;
    }

    static GameObject MakeRow(UIAtlas atlas, Transform? parent, float y)
    {
        var go = new GameObject("row") { Layer = 5 };
        // The template is made without a parent; only the plain view's rows are attached here.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        var s = go.AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = "row";
        s.type = UIBasicSprite.Type.Sliced;
        s.SetDimensions(260, 40);
        go.AddComponent<UIDragScrollView>();
        return go;
    }

    // Only the measured view takes part in the frames.
    void Show(UIScrollView view)
    {
        _loopView.GameObject.SetActive(ReferenceEquals(view, _loopView));
        _plainView.GameObject.SetActive(ReferenceEquals(view, _plainView));
    }

    /// <summary>
    /// The ends are tested before the step, so travel stays within 0 and 3000: at 3000 the
    /// direction turns and the next value is 2988. Travel and content move by the same amount,
    /// which keeps the two in step.
    /// </summary>
    static void Move(UIScrollView view, ref float travel, ref float dir)
    {
        if (travel >= 3000f) dir = -1f;
        else if (travel <= 0f) dir = 1f;
        travel += 12f * dir;
        view.MoveRelative(new Vector3(0, 12f * dir, 0));
    }

    [Benchmark(Description = "recycling list, 10,000 entries, 600 frames")]
    public int ScrollRecyclingList()
    {
        Show(_loopView);
        for (int f = 0; f < Frames; f++)
        {
            Move(_loopView, ref _loopTravel, ref _loopDir);
            _driver.Step();
        }
        return _inits;
    }

    [Benchmark(Description = "plain scroll view, 100 items, 600 frames")]
    public int ScrollPlainView()
    {
        Show(_plainView);
        for (int f = 0; f < Frames; f++)
        {
            Move(_plainView, ref _plainTravel, ref _plainDir);
            _driver.Step();
        }
        return Frames;
    }
}

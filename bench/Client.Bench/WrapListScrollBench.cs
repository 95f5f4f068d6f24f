// Scrolling a wrap-content list for 600 whole frames of the frame loop (layout, visibility,
// draw-call fill, headless rendering): 14 children show a run of 10,000 entries, moved by whole
// spans as the clip area passes them. Each frame the content moves 12 units; it turns round at the
// ends of a 3,000-unit run.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Bench;

/// <summary>
/// The scroll position outlives one call of the benchmark: the offset and direction are fields, so
/// a later invocation carries on where the previous one stopped. From zero, 600 frames go up 250,
/// down 250 and up 100, which leaves the offset at 1200.
/// </summary>
[MemoryDiagnoser]
public class WrapListScrollBench
{
    const int Frames = 600;
    FrameDriver _driver = null!;
    UIScrollView _view = null!;
    float _travel, _dir = 1f;
    int _inits;

    [GlobalSetup]
    public void Setup()
    {
        _driver = new FrameDriver(1f / 60f);
        Screen.Feed(1280, 720, 96f, false);
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        FrameLoop.InputSampler = () => Input.Sample(Time.UnscaledDeltaTime);
        var root = new GameObject("UI Root") { Layer = 5 };
        root.AddComponent<UIRoot>();
        var camGo = new GameObject("Camera") { Layer = 5 };
        camGo.Transform.SetParent(root.Transform, false);
        // The mask 1 << 5 must match the Layer = 5 given to the objects built here.
        UICamera.Setup(camGo, 1 << 5);
        root.AddComponent<UIPanel>();

        var data = new SpriteAtlas { Name = "atlas", Texture = new Texture2D(64, 64) };
        data.Sprites.Add(new SpriteRect { Name = "row", Width = 16, Height = 16, Border = new Vector4(4, 4, 4, 4) });
        var atlas = UIAtlas.Create(data);

        var go = new GameObject("view") { Layer = 5 };
        go.Transform.SetParent(root.Transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 280, 460);
        _view = go.AddComponent<UIScrollView>();
        _view.movement = UIScrollView.Movement.Vertical;
        _view.restrictWithinPanel = false;

        var node = new GameObject("items") { Layer = 5 };
        // The node stays inactive until the rows, the index range and the callback are all in
        // place, so activating it at the end presents a complete list.
        node.SetActive(false);
        node.Transform.SetParent(go.Transform, false);
        for (int i = 0; i < 14; i++)
        {
            var row = new GameObject("row" + i) { Layer = 5 };
            row.Transform.SetParent(node.Transform, false);
            var s = row.AddComponent<UISprite>();
            s.atlas = atlas;
            s.spriteName = "row";
            s.type = UIBasicSprite.Type.Sliced;
            s.SetDimensions(260, 40);
            row.AddComponent<UIDragScrollView>();
        }
        var list = node.AddComponent<UIWrapContent>();
        // A 44-unit step over 40-unit rows leaves a gap of 4. Fourteen rows span 616 units against
        // a clip height of 460, so there are spare rows outside the clip area to move.
        list.itemSize = 44;
        list.minIndex = 0;
        list.maxIndex = 10_000;
        list.onInitializeItem = (item, wrap, real) => { _inits++; item.GetComponent<UISprite>()!.color = (real & 1) == 0 ? Color.White : Color.Gray; };
        node.SetActive(true);
        _driver.Step(3);
    }

    [Benchmark(Description = "wrap-content list, 14 children, 10,000 entries, 600 frames")]
    public int ScrollWrapList()
    {
        for (int f = 0; f < Frames; f++)
        {
            // The turn is checked before the move. Since 3000 / 12 is exactly 250 steps, the
            // offset lands on both ends without overshooting.
            if (_travel >= 3000f) _dir = -1f;
            else if (_travel <= 0f) _dir = 1f;
            _travel += 12f * _dir;
            _view.MoveRelative(new Vector3(0, 12f * _dir, 0));
            _driver.Step();
        }
        // Returns the running total of row initialisations since setup, not the count for this
        // call; returning it also gives the harness a result to consume.
        return _inits;
    }
}

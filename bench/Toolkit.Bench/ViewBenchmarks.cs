// A view of 2,000 widgets (sprites in a grid, one label in ten) under a root, a camera and two
// panels (one clipping), laid out and drawn by whole frames of the frame loop, renderer included.
//   SteadyFrame       nothing changes: the frame must allocate nothing
//   MovingWidgetFrame one sprite moves each frame: its panel refills its draw calls
//   RelayoutFrame     every widget is marked changed: all geometry is filled again
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Toolkit;

namespace Toolkit.Bench;

[MemoryDiagnoser]
public class ViewBenchmarks
{
    FrameDriver _driver = null!;
    readonly List<UIWidget> _widgets = new();
    UISprite _mover = null!;
    int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _driver = new FrameDriver(1f / 60f);
        Screen.Feed(1280, 720, 96f, false);
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        // The lambda reads the delta time when a frame samples input, not once at setup.
        FrameLoop.InputSampler = () => Input.Sample(Time.UnscaledDeltaTime);
        var root = new GameObject("UI Root") { Layer = 5 };
        root.AddComponent<UIRoot>();
        var camGo = new GameObject("Camera") { Layer = 5 };
        camGo.Transform.SetParent(root.Transform, false);
        UICamera.Setup(camGo, 1 << 5);
        root.AddComponent<UIPanel>();

        var clipGo = new GameObject("list") { Layer = 5 };
        clipGo.Transform.SetParent(root.Transform, false);
        var clip = clipGo.AddComponent<UIPanel>();
        clip.depth = 1;
        clip.clipping = UIDrawCall.Clipping.SoftClip;
        clip.BaseClipRegion = new Vector4(0, 0, 600, 400);

        var data = new SpriteAtlas { Name = "atlas", Texture = new Texture2D(256, 256) };
        data.Sprites.Add(new SpriteRect { Name = "button", Width = 40, Height = 30, Border = new Vector4(10, 5, 10, 5) });
        data.Sprites.Add(new SpriteRect { Name = "icon", X = 64, Y = 64, Width = 32, Height = 32 });
        var atlas = UIAtlas.Create(data);
        var font = MonoFont();

        for (int i = 0; i < 2000; i++)
        {
            // Even indices go to the root panel and odd ones to the clipping panel, 1,000 each.
            // Labels sit at multiples of ten, so all 200 are on the root panel and the clipping
            // panel holds sprites only.
            var parent = i % 2 == 0 ? root.Transform : clipGo.Transform;
            var go = new GameObject("w" + i) { Layer = 5 };
            go.Transform.SetParent(parent, false);
            // Integer arithmetic lays out 50 columns by 40 rows. Index 123 is column 23, row 2,
            // which gives x = 23 * 24 - 600 = -48 and y = 2 * 16 - 320 = -288.
            go.Transform.LocalPosition = new Vector3(i % 50 * 24 - 600, i / 50 * 16 - 320, 0);
            UIWidget w;
            if (i % 10 == 0)
            {
                var l = go.AddComponent<UILabel>();
                l.font = font;
                l.fontSize = 10;
                l.overflowMethod = UILabel.Overflow.ResizeFreely;
                l.text = "[FF8800]item[-] " + i;
                w = l;
            }
            else
            {
                var s = go.AddComponent<UISprite>();
                s.atlas = atlas;
                s.spriteName = i % 3 == 0 ? "button" : "icon";
                s.type = i % 3 == 0 ? UIBasicSprite.Type.Sliced : UIBasicSprite.Type.Simple;
                s.SetDimensions(22, 14);
                s.raycastTarget = true;
                w = s;
                // Index 3 is not a multiple of ten, so it is a sprite, and being odd it belongs to
                // the clipping panel. Changing the label or parent rule could leave the mover
                // unset or shift the refill to the other panel.
                if (i == 3) _mover = s;
            }
            w.depth = i % 7;
            _widgets.Add(w);
        }
        _driver.Step(3);
    }

    static BitmapFont MonoFont()
    {
        var info = new BitmapFontInfo { Size = 10, LineHeight = 10, Base = 8, Texture = new Texture2D(256, 256) };
        int slot = 0;
        // The 37 glyphs take 10-pixel cells, 25 to a row, which fits the 256-pixel texture: slot
        // 30 lands at X = 50, Y = 10. Visible label text has to stay within these characters to
        // have glyphs.
        foreach (char c in " abcdefghijklmnopqrstuvwxyz0123456789")
        {
            info.Glyphs.Add(new BitmapGlyph { Id = c, X = slot % 25 * 10, Y = slot / 25 * 10, Width = 8, Height = 8, OffsetX = 1, Advance = 10 });
            slot++;
        }
        return new BitmapFont("mono", info);
    }

    [Benchmark]
    public void SteadyFrame() => _driver.Step();

    [Benchmark]
    public void MovingWidgetFrame()
    {
        _tick++;
        // The mask cycles x through -600 to -585. Successive ticks differ even at the wrap from 15
        // to 0, so the sprite really moves on every call.
        _mover.Transform.LocalPosition = new Vector3(-600 + (_tick & 15), -320, 0);
        _driver.Step();
    }

    [Benchmark]
    public void RelayoutFrame()
    {
        // Marking comes before the step so that this same frame does the refilling; the marking
        // loop itself is part of the measured time.
        foreach (var w in _widgets) w.MarkAsChanged();
        _driver.Step();
    }
}

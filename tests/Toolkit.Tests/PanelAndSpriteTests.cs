/*
 * Checks how widgets become geometry and draw calls, and how anchors, sprite animation, root
 * scaling and bounds are worked out. Each test builds its own UITestScene, adds widgets and steps
 * the driver before reading what a frame refreshes, such as vertices and draw calls. MakeAtlas and
 * Sprite supply the sprites whose pixel sizes many of the expected numbers come from. The classes
 * share the Engine collection, so xUnit does not run them in parallel; that matters because
 * Screen, FrameLoop.RenderHook and the list of all draw calls are static.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public class PanelAndSpriteTests
{
    /// <summary>
    /// Sprite rectangles are in texture pixels, so on the 256 by 128 texture "button" spans U 0 to
    /// 40/256 and V 0 to 30/128, and "icon" spans U 0.25 to 0.375. The borders are 10 at the sides
    /// and 5 at top and bottom. Expected values in several tests depend on these numbers.
    /// </summary>
    static UIAtlas MakeAtlas(UITestScene s)
    {
        var data = new SpriteAtlas { Name = "atlas", Texture = new Texture2D(256, 128) { Name = "atlas tex" } };
        data.Sprites.Add(new SpriteRect { Name = "button", X = 0, Y = 0, Width = 40, Height = 30, Border = new Vector4(10, 5, 10, 5) });
        data.Sprites.Add(new SpriteRect { Name = "icon", X = 64, Y = 64, Width = 32, Height = 32 });
        var atlas = UIAtlas.Create(data);
        atlas.Transform.SetParent(s.Root.Transform, false);
        return atlas;
    }

    static UISprite Sprite(UITestScene s, UIAtlas atlas, string name, string sprite, int w, int h, Vector2 pos = default, int depth = 0, Transform? parent = null)
    {
        var sp = s.Add<UISprite>(name, parent, w, h, pos, depth);
        sp.atlas = atlas;
        sp.spriteName = sprite;
        return sp;
    }

    [Fact]
    public void SlicedSpriteKeepsItsBordersAtAnySize()
    {
        using var s = new UITestScene();
        var atlas = MakeAtlas(s);
        var sp = Sprite(s, atlas, "b", "button", 200, 60);
        sp.type = UIBasicSprite.Type.Sliced;
        s.Driver.Step();

        var g = sp.geometry;
        // Nine quads of four vertices. The borders stay 10 wide and 5 high at 200 by 60, so the
        // cuts fall at -100 + 10 = -90 and -30 + 5 = -25.
        Assert.Equal(9 * 4, g.verts.Count);
        var xs = g.verts.Select(v => v.X).Distinct().OrderBy(x => x).ToArray();
        var ys = g.verts.Select(v => v.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal([-100f, -90f, 90f, 100f], xs);
        Assert.Equal([-30f, -25f, 25f, 30f], ys);
        var us = g.uvs.Select(u => u.X).Distinct().OrderBy(u => u).ToArray();
        Assert.Equal([0f, 10 / 256f, 30 / 256f, 40 / 256f], us);
        var vs = g.uvs.Select(u => u.Y).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal([0f, 5 / 128f, 25 / 128f, 30 / 128f], vs);

        // smaller than its borders: the borders shrink in proportion, nothing turns inside out
        sp.type = UIBasicSprite.Type.Sliced;
        // Asks for less than the borders take up; the size must not end below 10 + 10 = 20 wide
        // and 5 + 5 = 10 high.
        sp.SetDimensions(10, 10);
        s.Driver.Step();
        Assert.True(sp.width >= 20 && sp.height >= 10);
        Assert.All(sp.geometry.verts, v => Assert.InRange(v.X, -sp.width / 2f - 0.01f, sp.width / 2f + 0.01f));

        // without its centre: eight quads
        sp.SetDimensions(200, 60);
        sp.fillCenter = false;
        s.Driver.Step();
        Assert.Equal(8 * 4, sp.geometry.verts.Count);
    }

    /// <summary>
    /// The covered area is compared with a share of a 100 by 100 square, so 0.25 must give 2500.
    /// The radial amounts are ones where angle and area agree: 0.625 of a full turn is five
    /// 45-degree wedges, each an eighth of the square. An amount such as 0.1 would not fit, since a
    /// 36-degree wedge measured from an axis covers about 908 and not 1000.
    /// </summary>
    [Theory]
    [InlineData(UIBasicSprite.FillDirection.Horizontal, 0.25f, 0.25f)]
    [InlineData(UIBasicSprite.FillDirection.Vertical, 0.5f, 0.5f)]
    [InlineData(UIBasicSprite.FillDirection.Radial90, 0.5f, 0.5f)]
    [InlineData(UIBasicSprite.FillDirection.Radial180, 0.5f, 0.5f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.25f, 0.25f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.625f, 0.625f)]
    public void FilledSpriteCoversTheFilledShareOfItsArea(UIBasicSprite.FillDirection dir, float amount, float area)
    {
        using var s = new UITestScene();
        var atlas = MakeAtlas(s);
        var sp = Sprite(s, atlas, "bar", "icon", 100, 100);
        sp.type = UIBasicSprite.Type.Filled;
        sp.fillDirection = dir;
        sp.fillAmount = amount;
        s.Driver.Step();
        Assert.Equal(area * 100 * 100, Area(sp.geometry.verts), 0);
        // Inverting changes which part is filled, but the size of that part must stay the same.
        sp.invert = true;
        s.Driver.Step();
        Assert.Equal(area * 100 * 100, Area(sp.geometry.verts), 0);
    }

    /// <summary>
    /// Takes the vertices four at a time as a quad and splits it into two triangles along the first
    /// and third corner. Absolute areas make the winding irrelevant, but overlapping quads would be
    /// counted twice.
    /// </summary>
    static float Area(List<Vector3> v)
    {
        float a = 0;
        for (int q = 0; q < v.Count; q += 4)
            a += Tri(v[q], v[q + 1], v[q + 2]) + Tri(v[q + 2], v[q + 3], v[q]);
        return a;
        // Half the cross product of two edges: (0, 0), (10, 0), (10, 10) gives 100 / 2 = 50. Z is
        // ignored.
        static float Tri(Vector3 a, Vector3 b, Vector3 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
    }

    [Fact]
    public void ClippedPanelHidesAndReportsInvisibleTheWidgetsOutsideItsRegion()
    {
        using var s = new UITestScene();
        var atlas = MakeAtlas(s);
        var go = new GameObject("list");
        go.Transform.SetParent(s.Root.Transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        // The region is given as centre and full size, here x -100 to 100 and y -50 to 50, while a
        // draw call's clipRange holds centre and half size.
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        var inside = Sprite(s, atlas, "in", "icon", 40, 40, new Vector2(0, 0), parent: go.Transform);
        // Spans x 90 to 130, so the region's right border at 100 cuts it a quarter of the way
        // across.
        var edge = Sprite(s, atlas, "edge", "icon", 40, 40, new Vector2(110, 0), parent: go.Transform);
        var outside = Sprite(s, atlas, "out", "icon", 40, 40, new Vector2(0, 200), parent: go.Transform);
        var moves = 0;
        panel.onClipMove = _ => moves++;
        s.Driver.Step();

        Assert.True(panel.IsVisible(inside) && inside.isVisible);
        Assert.True(panel.IsVisible(edge));            // partly inside: drawn, cut by the clip
        Assert.False(panel.IsVisible(outside));
        Assert.False(outside.isVisible);
        Assert.Equal(2, panel.drawCalls.Single().widgetCount);
        Assert.Equal(8, panel.drawCalls[0].vertexCount);
        Assert.Equal(new Vector4(0, 0, 100, 50), panel.drawCalls[0].clipRange);
        // the part outside is cut away; the soft edge fades to nothing at the border
        var dc = panel.drawCalls[0];
        Assert.All(dc.verts, v => Assert.InRange(v.X, -100f, 100f));
        Assert.Equal(100f, dc.verts.Max(v => v.X));
        for (int i = 0; i < dc.vertexCount; i++)
            if (dc.verts[i].X == 100f) Assert.Equal(0f, dc.cols[i].A);
        // A quarter of the icon's U width of 0.125 is left, so U at the cut is 0.25 + 0.03125 =
        // 0.28125.
        Assert.Equal(0.25f + 10 / 40f * 0.125f, dc.uvs[dc.verts.FindIndex(v => v.X == 100f)].X, 4);

        // scrolling the region brings the hidden one in and raises the notification
        panel.ClipOffset = new Vector2(0, 200);
        s.Driver.Step();
        Assert.True(moves >= 1);
        Assert.True(outside.isVisible);
        Assert.False(inside.isVisible);
        Assert.Equal(new Vector4(0, 200, 100, 50), panel.drawCalls[0].clipRange);

        // an inactive widget is never visible
        outside.GameObject.SetActive(false);
        Assert.False(panel.IsVisible(outside));

        // a panel inside the clipping one is cut by its region too, and follows its moves
        var innerGo = new GameObject("inner");
        innerGo.Transform.SetParent(go.Transform, false);
        var inner = innerGo.AddComponent<UIPanel>();
        inner.depth = 2;
        // Spans x 90 to 130 and y 180 to 220. The inner panel is given no clip region here, so the
        // largest x of 100 has to come from the outer one.
        var nested = Sprite(s, atlas, "nested", "icon", 40, 40, new Vector2(110, 200), parent: innerGo.Transform);
        s.Driver.Step();
        Assert.True(inner.IsVisible(nested));
        Assert.Equal(100f, inner.drawCalls[0].verts.Max(v => v.X), 3);
        panel.ClipOffset = new Vector2(0, 0);
        s.Driver.Step();
        Assert.False(nested.isVisible);
        Assert.Empty(inner.drawCalls);
    }

    [Fact]
    public void DrawCallsBatchByTextureAndTheirQueuesFollowPanelDepth()
    {
        using var s = new UITestScene();
        var atlas = MakeAtlas(s);
        var other = new Texture2D(4, 4) { Name = "other" };
        var back = new GameObject("back"); back.Transform.SetParent(s.Root.Transform, false);
        var front = new GameObject("front"); front.Transform.SetParent(s.Root.Transform, false);
        var pFront = front.AddComponent<UIPanel>(); pFront.depth = 5;
        var pBack = back.AddComponent<UIPanel>(); pBack.depth = 1;
        s.Panel.depth = -1; // the root panel draws first

        Sprite(s, atlas, "a", "icon", 10, 10, depth: 0, parent: back.Transform);
        Sprite(s, atlas, "b", "icon", 10, 10, depth: 1, parent: back.Transform);
        var t = s.Add<UITexture>("t", back.Transform, 10, 10, depth: 2);
        t.mainTexture = other;
        // Shares its texture with the first batch but lies above t in depth, so it needs a draw
        // call of its own; joining the first would draw it beneath t.
        Sprite(s, atlas, "c", "icon", 10, 10, depth: 3, parent: back.Transform);
        Sprite(s, atlas, "d", "icon", 10, 10, depth: 0, parent: front.Transform);
        Sprite(s, atlas, "e", "icon", 10, 10, depth: 0, parent: s.Root.Transform);
        s.Driver.Step();

        Assert.Equal([atlas.texture, other, atlas.texture], pBack.drawCalls.Select(d => d.mainTexture));
        Assert.Equal([2, 1, 1], pBack.drawCalls.Select(d => d.widgetCount));
        Assert.Equal((0, 1), (pBack.drawCalls[0].depthStart, pBack.drawCalls[0].depthEnd));
        var all = new List<UIDrawCall>();
        UIPanel.GetAllDrawCalls(all);
        // One call for the root panel, three for back and one for front, numbered in panel depth
        // order -1, 1, 5.
        Assert.Equal([3000, 3001, 3002, 3003, 3004], all.Select(d => d.renderQueue));
        Assert.Same(s.Panel, all[0].manager);
        Assert.Same(pFront, all[4].manager);
        Assert.Equal(3004, all[4].dynamicMaterial.RenderQueue);
        Assert.Same(atlas.texture, all[4].dynamicMaterial.MainTexture);

        // explicit and start-at queues
        pFront.renderQueue = UIPanel.RenderQueue.Explicit;
        pFront.StartingRenderQueue = 4000;
        pBack.renderQueue = UIPanel.RenderQueue.StartAt;
        pBack.StartingRenderQueue = 3500;
        s.Driver.Step();
        UIPanel.GetAllDrawCalls(all);
        Assert.Equal([3000, 3500, 3501, 3502, 4000], all.Select(d => d.renderQueue));

        // moving the front panel behind: order and queues follow
        pFront.renderQueue = UIPanel.RenderQueue.Automatic;
        pBack.renderQueue = UIPanel.RenderQueue.Automatic;
        // Depth 0 lies between the root's -1 and back's 1, so front moves to second place.
        pFront.depth = 0;
        s.Driver.Step();
        UIPanel.GetAllDrawCalls(all);
        Assert.Same(pFront, all[1].manager);
        Assert.Equal([3000, 3001, 3002, 3003, 3004], all.Select(d => d.renderQueue));
    }

    [Fact]
    public void DrawCallsReachTheInterfaceCameraInQueueOrder()
    {
        using var s = new UITestScene();
        // The hook is static and would go on rendering in later tests, hence the finally block
        // that clears it.
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        try
        {
            const int uiLayer = 5;
            s.Root.Layer = uiLayer;
            var cam = UICamera.Setup(s.Camera.GameObject, 1 << uiLayer);
            var atlas = MakeAtlas(s);
            var front = new GameObject("front") { Layer = uiLayer };
            front.Transform.SetParent(s.Root.Transform, false);
            front.AddComponent<UIPanel>().depth = 3;
            Sprite(s, atlas, "back", "icon", 50, 50);
            var t = s.Add<UITexture>("front tex", front.Transform, 50, 50);
            t.mainTexture = new Texture2D(2, 2);
            // The camera's mask 1 << 5 admits only layer 5, so each widget's object is put there
            // itself; the parent's layer is not relied on.
            foreach (var go in new[] { s.Root.Transform.Find("back")!.GameObject, t.GameObject }) go.Layer = uiLayer;
            s.Driver.Step();
            var drawn = cam.cachedCamera!.LastDrawList;
            Assert.Equal(2, drawn.Count);
            Assert.Equal([3000, 3001], drawn.Select(d => d.Queue));
            Assert.Same(atlas.texture, drawn[0].Material.MainTexture);
            Assert.Same(t.mainTexture, drawn[1].Material.MainTexture);

            // screen rays go through the engine camera now
            var hit = s.Add<UIWidget>("hit", width: 40, height: 40, pos: new Vector2(200, 100));
            hit.raycastTarget = true;
            hit.GameObject.Layer = uiLayer;
            s.Driver.Step();
            // The widget covers x 180 to 220 and y 80 to 120, so (210, 90) hits it and (250, 90)
            // misses.
            Assert.Same(hit.GameObject, UICamera.Raycast(UITestScene.ScreenOf(new Vector2(210, 90))));
            Assert.Null(UICamera.Raycast(UITestScene.ScreenOf(new Vector2(250, 90))));
        }
        finally { FrameLoop.RenderHook = null; }
    }

    [Fact]
    public void AlphaMultipliesThroughPanelsIntoVertexColours()
    {
        using var s = new UITestScene();
        var atlas = MakeAtlas(s);
        var sp = Sprite(s, atlas, "a", "icon", 10, 10);
        sp.color = new Color(1, 0, 0, 0.5f);
        s.Panel.alpha = 0.5f;
        s.Driver.Step();
        // Sprite alpha 0.5 times panel alpha 0.5 gives 0.25; red, green and blue are not scaled.
        Assert.All(s.Panel.drawCalls[0].cols, c => Assert.Equal(new Color(1, 0, 0, 0.25f), c));
        Assert.Equal(Color.White, sp.colorLast);

        s.Panel.alpha = 0f;
        s.Driver.Step();
        Assert.Empty(s.Panel.drawCalls);
        Assert.False(sp.isVisible);
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void AnchorsFollowTheirTarget()
    {
        using var s = new UITestScene();
        var target = s.Add<UIWidget>("target", width: 400, height: 200, pos: new Vector2(100, 50));
        var w = s.Add<UIWidget>("anchored");
        // 10 px inside the target's left, bottom and right sides; top at its vertical centre
        w.leftAnchor.Set(target.Transform, 0f, 10);
        w.rightAnchor.Set(target.Transform, 1f, -10);
        w.bottomAnchor.Set(target.Transform, 0f, 10);
        w.topAnchor.Set(target.Transform, 0.5f, 0);
        w.ResetAnchors();
        s.Driver.Step();
        Assert.Equal((380, 90), (w.width, w.height));
        Near(new Vector3(100, 5, 0), w.Transform.LocalPosition);

        // The target now spans x -200 to 0 and y -50 to 50, and the same anchors give x -190 to
        // -10 and y -40 to 0. ResetAnchors is not called again: the step alone has to follow the
        // target.
        target.Transform.LocalPosition = new Vector3(-100, 0, 0);
        target.SetDimensions(200, 100);
        s.Driver.Step();
        Assert.Equal((180, 40), (w.width, w.height));
        Near(new Vector3(-100, -20, 0), w.Transform.LocalPosition);

        // a plain object as target: its position stands for every side
        var point = new GameObject("point");
        point.Transform.SetParent(s.Root.Transform, false);
        point.Transform.LocalPosition = new Vector3(300, 300, 0);
        // The offsets go left, bottom, right, top: -20 to 20 makes the width 40, -10 to 10 makes
        // the height 20.
        w.SetAnchor(point, -20, -10, 20, 10);
        s.Driver.Step();
        Assert.Equal((40, 20), (w.width, w.height));
        Near(new Vector3(300, 300, 0), w.Transform.LocalPosition);
    }

    [Fact]
    public void SpriteAnimationPlaysFramesByPrefixAndStopsWhenNotLooping()
    {
        using var s = new UITestScene();
        var data = new SpriteAtlas { Name = "fx", Texture = new Texture2D(64, 64) };
        // The names are out of order and mixed with one that lacks the prefix, so the resulting
        // list proves both the sorting and the filter.
        foreach (var n in new[] { "run_2", "idle", "run_0", "run_1" })
            data.Sprites.Add(new SpriteRect { Name = n, Width = 8, Height = 8 });
        var atlas = UIAtlas.Create(data);
        var sp = Sprite(s, atlas, "anim", "idle", 8, 8);
        var anim = sp.GameObject.AddComponent<UISpriteAnimation>();
        anim.namePrefix = "run_";
        anim.framesPerSecond = 10;
        anim.loop = false;
        // Two steps of 0.05 s make one frame at 10 per second. The twelve steps below last 0.6 s,
        // twice the 0.3 s that three frames need.
        s.Driver.Delta = 0.05f;
        s.Driver.Step();
        Assert.Equal(["run_0", "run_1", "run_2"], anim.spriteNames);
        var seen = new List<string>();
        for (int i = 0; i < 12; i++) { s.Driver.Step(); seen.Add(sp.spriteName); }
        Assert.Contains("run_1", seen);
        Assert.Equal("run_2", sp.spriteName);
        Assert.False(anim.isPlaying);
        // The index goes back to 0 at the end while the sprite keeps showing the last frame.
        Assert.Equal(0, anim.frameIndex);
    }
}

[Collection("Engine")]
public class UIRootTests
{
    /// <summary>
    /// Fitting the height alone gives 720. Fitting the width gives 1280 * sh / sw, which is 1280 on
    /// a square screen. With both, the larger wins: at 2000 by 720 the width asks for only 460.8,
    /// so 720 stays.
    /// </summary>
    [Theory]
    // screen, fitWidth, fitHeight -> active height (design 1280 x 720)
    [InlineData(1280, 720, false, true, 720)]
    [InlineData(2560, 1440, false, true, 720)]
    [InlineData(1000, 1000, false, true, 720)]
    [InlineData(1000, 1000, true, false, 1280)]   // fixed width: a square screen shows 1280 units across
    [InlineData(1000, 1000, true, true, 1280)]    // both: the whole design stays on screen
    [InlineData(2000, 720, true, true, 720)]
    public void ConstrainedScalingKeepsTheDesignOnScreen(int sw, int sh, bool fitWidth, bool fitHeight, int expected)
    {
        using var s = new UITestScene(sw, sh);
        s.UIRoot.fitWidth = fitWidth;
        s.UIRoot.fitHeight = fitHeight;
        s.Driver.Step();
        Assert.Equal(expected, s.UIRoot.ActiveHeight);
        // The active height spans two world units, hence 2 / height. The adjustment checked next
        // is interface units per pixel, for example 1280 / 1000 = 1.28.
        Assert.Equal(2f / expected, s.Root.Transform.LocalScale.X, 6);
        Assert.Equal((float)expected / sh, s.UIRoot.pixelSizeAdjustment, 5);
    }

    [Fact]
    public void FlexibleScalingFollowsTheScreenWithinItsLimits()
    {
        using var s = new UITestScene(800, 2000);
        s.UIRoot.scalingStyle = UIRoot.Scaling.Flexible;
        s.UIRoot.maximumHeight = 1536;
        s.Driver.Step();
        Assert.Equal(1536, s.UIRoot.ActiveHeight);
        // The 2000-pixel screen was capped at maximumHeight; 600 is below that limit, so one unit
        // becomes one pixel.
        Screen.Feed(800, 600, 96f, false);
        s.Driver.Step();
        Assert.Equal(600, s.UIRoot.ActiveHeight);
        // a panel without clipping sees the whole screen in interface units
        Assert.Equal(new Vector2(800, 600), s.Panel.GetViewSize());
    }

    static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 0.01f, $"expected {e}, got {a}");

    [Fact]
    public void RelativeWidgetBoundsAndHierarchyPaths()
    {
        using var s = new UITestScene();
        var holder = UITools.AddChild(s.Root, "holder");
        holder.Layer = 3;
        var a = s.Add<UIWidget>("a", holder.Transform, 20, 10, new Vector2(100, 0));
        var b = s.Add<UIWidget>("b", holder.Transform, 10, 40, new Vector2(-50, 30));
        b.GameObject.SetActive(false);
        // The last argument decides whether inactive objects count. Without b the box is that of a
        // alone, x 90 to 110; with b the smallest x drops to -50 - 5 = -55, while the smallest y
        // stays at the -5 of a.
        var bounds = UITools.CalculateRelativeWidgetBounds(s.Root.Transform, holder.Transform, false);
        Near(new Vector3(90, -5, 0), bounds.Min);
        Near(new Vector3(110, 5, 0), bounds.Max);
        bounds = UITools.CalculateRelativeWidgetBounds(s.Root.Transform, holder.Transform, true);
        Near(new Vector3(-55, -5, 0), bounds.Min);
        Assert.Equal("holder/a", UITools.GetHierarchy(a.GameObject));
        var copy = UITools.AddChild(holder, a.GameObject);
        Assert.Equal(3, copy.Layer);
        // The next depth is one above the highest of a and b, so neither b being inactive nor the
        // new copy may change it.
        Assert.Equal(1, UITools.CalculateNextDepth(holder) - Math.Max(a.depth, b.depth));
    }
}

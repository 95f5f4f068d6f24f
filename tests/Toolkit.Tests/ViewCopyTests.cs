/*
 * Checks that toolkit views survive being registered by name and being instantiated. The first
 * test looks the component names up in the default registry. The second builds a clipped panel
 * with a sliced sprite and an anchored label, copies it, and verifies that the copy has its own
 * panel and internal references while it shares the atlas.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public class ViewCopyTests
{
    [Fact]
    public void ToolkitComponentsAreKnownToTheTemplateReader()
    {
        UIToolkit.RegisterComponentTypes();
        foreach (var name in new[] { "UIWidget", "UIPanel", "UIRoot", "UICamera", "UILabel", "UISprite", "UITexture", "UIAtlas", "UISpriteAnimation" })
            Assert.True(ComponentTypeRegistry.Default.IsRegistered(name), name);
    }

    [Fact]
    public void ACopiedViewKeepsItsSettingsAndDrawsThroughItsOwnPanel()
    {
        using var s = new UITestScene();
        var data = new SpriteAtlas { Name = "a", Texture = new Texture2D(64, 64) };
        data.Sprites.Add(new SpriteRect { Name = "frame", Width = 30, Height = 30, Border = new Vector4(8, 8, 8, 8) });
        var atlas = UIAtlas.Create(data);

        var view = new GameObject("ui_view");
        view.Transform.SetParent(s.Root.Transform, false);
        var panel = view.AddComponent<UIPanel>();
        panel.depth = 4;
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 400, 300);
        var sprite = s.Add<UISprite>("ui_frame", view.Transform, 120, 60, depth: 2);
        sprite.atlas = atlas;
        sprite.spriteName = "frame";
        sprite.type = UIBasicSprite.Type.Sliced;
        sprite.color = new Color(1, 0, 0, 1);
        var label = s.Add<UILabel>("ui_title", view.Transform, 200, 40, depth: 3);
        label.font = UILabelTests.MonoFont();
        label.fontSize = 10;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.text = "[00FF00]title[-]";
        label.leftAnchor.Set(sprite.Transform, 0f, 5);
        // Anchored 5 inside each edge of the 120 wide sprite, the label becomes 110 wide, which
        // overrides the 200 it was created with.
        label.rightAnchor.Set(sprite.Transform, 1f, -5);
        s.Driver.Step();

        var copy = EngineObject.Instantiate(view, s.Root.Transform);
        copy.Transform.LocalPosition = new Vector3(0, -200, 0);
        // Gives the copy frames of its own to resolve anchors, join its panel and build draw calls
        // before anything is read.
        s.Driver.Step(2);

        var cp = copy.GetComponent<UIPanel>()!;
        var cs = copy.Transform.Find("ui_frame")!.GameObject.GetComponent<UISprite>()!;
        var cl = copy.Transform.Find("ui_title")!.GameObject.GetComponent<UILabel>()!;
        Assert.Equal((4, UIDrawCall.Clipping.HardClip, new Vector4(0, 0, 400, 300)), (cp.depth, cp.clipping, cp.BaseClipRegion));
        // The atlas lies outside the copied hierarchy, so the reference is kept and not
        // duplicated.
        Assert.Same(atlas, cs.atlas);
        Assert.Equal(("frame", UIBasicSprite.Type.Sliced, 120, 60, 2), (cs.spriteName, cs.type, cs.width, cs.height, cs.depth));
        Assert.Equal(new Color(1, 0, 0, 1), cs.color);
        Assert.Equal("[00FF00]title[-]", cl.text);
        Assert.Same(cs.Transform, cl.leftAnchor.target);   // references inside the copy point into the copy
        Assert.Equal(110, cl.width);
        Assert.Same(cp, cs.panel);
        Assert.Equal(2, cp.drawCalls.Count);
        // Still two: the copied widgets must not have joined the source panel.
        Assert.Equal(2, panel.drawCalls.Count);
        // The sprite has the lower depth and so the first draw call. Its 8 px borders split it
        // into a 3 x 3 grid, nine quads of four vertices.
        Assert.Equal(9 * 4, cp.drawCalls[0].vertexCount);
    }
}

/*
 * Checks the HUD widgets that draw bars, frame animations and text, mostly through meshes they
 * build themselves. OnMesh and Atlas supply the mesh components and a sprite sheet with known
 * pixel positions, so vertices, sizes and texture coordinates can be worked out by hand. Bars take
 * a new value through their setter and do the rest in driver steps, the animation is stepped
 * directly with a chosen time, and the texts are checked straight after a setter. Atlases and
 * fonts found by name must be put into env.Assets.Kept first.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Hud;

[Collection("Engine")]
public sealed class MeshWidgetTests
{
    /// <summary>
    /// The filter and the renderer go on first, so that they are present when the widget is added.
    /// </summary>
    static T OnMesh<T>(string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<T>();
    }

    static UIAtlas Atlas(string name, params (string Sprite, int W, int H)[] sprites)
    {
        var atlas = new GameObject(name).AddComponent<UIAtlas>();
        atlas.spriteMaterial = new Material("Unlit/Transparent Colored") { MainTexture = new Texture2D(64, 64) };
        // Sprites lie side by side from the left edge: widths of 20, 20 and 20 start at 0, 20 and
        // 40 in the 64-pixel texture.
        int x = 0;
        foreach (var (s, w, h) in sprites)
        {
            var d = new UISpriteData { name = s };
            d.SetRect(x, 0, w, h);
            atlas.spriteList.Add(d);
            x += w;
        }
        return atlas;
    }

    [Fact]
    public void A_value_bar_makes_its_quad_on_the_first_positive_value_and_then_scales_its_object()
    {
        using var env = new HudTestEnv();
        var bar = OnMesh<CMeshRenderSlider>("bar");
        bar.width = 58;
        bar.height = 8;
        env.Driver.Step(1);
        Assert.Null(bar.m_mesh); // 0 from the start: no mesh, renderer untouched
        Assert.True(bar.meshRenderer!.Enabled);
        bar.value = 0.25f;
        env.Driver.Step(1);
        // The object is scaled to 0.25 and shifted by -(1 - 0.25) / 2 = -0.375. The mesh keeps its
        // full size: 58 pixels at 100 to the unit are 0.58, from -0.29 to 0.29.
        Assert.Equal((0.25f, -0.375f), (bar.Transform.LocalScale.X, bar.Transform.LocalPosition.X));
        var verts = bar.m_mesh!.Vertices;
        Assert.Equal([-0.29f, 0.29f, -0.29f, 0.29f], verts.Select(v => MathF.Round(v.X, 3)));
        Assert.Equal(0.58f, bar.Width, 3);
        Assert.Equal(new Vector3(-90, 0, 0), Round(bar.Transform.LocalEulerAngles - new Vector3(360, 0, 0)));
        bar.value = 0f;
        env.Driver.Step(1);
        Assert.False(bar.meshRenderer.Enabled);
        bar.value = 2f; // clamped
        env.Driver.Step(1);
        Assert.True(bar.meshRenderer.Enabled);
        Assert.Equal(1f, bar.Transform.LocalScale.X);
    }

    /// <summary>
    /// The C# remainder keeps the sign: 270 - 360 stays -90, while an angle of 0 becomes -360 and
    /// then 0, so the result compares equal to (-90, 0, 0).
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X) % 360, MathF.Round(v.Y) % 360, MathF.Round(v.Z) % 360);

    [Fact]
    public void The_back_bar_trails_a_fall_and_jumps_with_a_rise()
    {
        using var env = new HudTestEnv(0.1f);
        var pair = new GameObject("pair").AddComponent<CMeshRenderSliderProcess>();
        pair.headBlood = OnMesh<CMeshRenderSlider>("head");
        pair.backBlood = OnMesh<CMeshRenderSlider>("back");
        pair.strength = 2f;
        pair.value = 0.8f;
        Assert.Equal((0.8f, 0.8f), (pair.headBlood.value, pair.backBlood.value));
        pair.value = 0.3f;
        Assert.Equal((0.3f, 0.8f), (pair.headBlood.value, pair.backBlood.value));
        env.Driver.Step(1); // lerp by 2 x 0.1
        // 0.8 + (0.3 - 0.8) x 0.2 = 0.7. The twenty steps after it leave 0.4 x 0.8^20 of the gap,
        // about 0.005, which is lost at two decimals.
        Assert.Equal(0.7f, pair.backBlood.value, 4);
        env.Driver.Step(20);
        Assert.Equal(0.3f, pair.backBlood.value, 2);
        pair.value = 0.9f;
        Assert.Equal((0.9f, 0.9f), (pair.headBlood.value, pair.backBlood.value));

        // With neither bar assigned, the component switches itself off in its first step.
        var incomplete = new GameObject("alone").AddComponent<CMeshRenderSliderProcess>();
        env.Driver.Step(1);
        Assert.False(incomplete.Enabled);
    }

    [Fact]
    public void The_sprite_bar_snaps_small_gaps_and_closes_large_ones_step_by_step()
    {
        using var env = new HudTestEnv(1f / 30f);
        var bar = new GameObject("blood").AddComponent<BloodSlider>();
        bar.headBlood = new GameObject("head").AddComponent<UISprite>();
        bar.backBlood = new GameObject("back").AddComponent<UISprite>();
        bar.value = 1f;
        bar.backBlood.width = 58;
        bar.value = 0.5f;
        // The head takes the new value at once, 58 x 0.5 = 29, and the back keeps 58 until frames
        // run.
        Assert.Equal((29, 58), (bar.headBlood.width, bar.backBlood.width));
        var widths = new List<int>();
        // The gap is 29 pixels and at least one closes per step, so 40 steps are enough, and the
        // bound ends the loop if the bar stalls. Even the first move is just 29 / 30 of a pixel
        // before rounding.
        for (int i = 0; i < 40 && bar.backBlood.width != 29; i++)
        {
            env.Driver.Step(1);
            widths.Add(bar.backBlood.width);
        }
        // strength 1 at 30 frames a second moves under a pixel a frame: still one pixel a frame
        Assert.Equal(29, widths[^1]);
        Assert.True(widths.Zip(widths.Skip(1)).All(p => p.First > p.Second), string.Join(",", widths));
        bar.value = 0.45f; // 26: within 4 pixels, at once
        Assert.Equal(26, bar.backBlood.width);
        bar.value = 0f;
        Assert.Equal((0f, 0f), (bar.headBlood.alpha, bar.backBlood.alpha));
    }

    [Fact]
    public void A_frame_animation_plays_its_prefix_in_name_order_on_the_real_clock()
    {
        using var env = new HudTestEnv();
        // Names are ordered character by character, so hit10 comes between hit1 and hit2; "other"
        // lacks the prefix and is left out.
        var atlas = Atlas("ui_atlas_fx", ("hit1", 20, 10), ("hit10", 20, 10), ("hit2", 20, 10), ("other", 4, 4));
        env.Assets.Kept["ui_atlas_fx"] = atlas;
        var anim = OnMesh<CMeshRenderAnimation>("anim");
        anim.SetAtlasName("ui_atlas_fx");
        Assert.Same(atlas.spriteMaterial, anim.meshRenderer!.SharedMaterial);
        anim.SetSpritePrefix("hit");
        anim.loop = false;
        anim.StartPlay();
        Assert.Null(anim.m_mesh);
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Slightly more than 1/30 s moves the animation on by one sprite, with a margin
            // against rounding.
            anim.Step(1f / 30f + 0.0001f);
            shown.Add(anim.m_uvSpriteData?.name ?? "-");
        }
        Assert.Equal(["hit1", "hit10", "hit2", "hit2"], anim.m_sprites.Select(s => s.name).Append("hit2"));
        Assert.Equal(["hit10", "hit2", "hit2", "hit2"], shown); // index 1 first; ends on its last frame
        Assert.False(anim.m_active);
        Assert.Equal((0.2f, 0.1f), (anim.Width, anim.Height));
        // hit2 is the third sprite in the sheet and starts at pixel 40 of 64.
        Assert.Equal(new Vector2(40 / 64f, 0f), anim.m_uvBegin);

        anim.loop = true;
        anim.StartPlay();
        anim.Step(1f);
        int afterOneSecond = anim.m_index;
        // StartPlay rewinds, so both runs begin at the same sprite and equal indices show that 5 s
        // counted as 1 s.
        anim.StartPlay();
        anim.Step(5f); // a long frame counts as one second
        Assert.Equal(afterOneSecond, anim.m_index);
        Assert.True(anim.m_active);

        // A prefix that matches no sprite stops playback and logs an error instead of throwing.
        anim.SetSpritePrefix("none");
        anim.StartPlay();
        anim.Step(0.1f);
        Assert.False(anim.playing);
        Assert.True(env.Log.HasError(CMeshRenderAnimation.PrefixError));
    }

    [Fact]
    public void Mesh_text_skips_a_character_the_atlas_lacks_and_aligns_the_rest()
    {
        using var env = new HudTestEnv();
        var atlas = Atlas("digits", ("1", 10, 10), ("2", 10, 10), ("3", 10, 10));
        var go = new GameObject("text");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var text = go.AddComponent<MeshText>();
        text.uiAtlas = atlas;
        text.HAlignType = (int)MeshText.HorizontalAlignType.Right;
        text.text = "123";
        // A digit of 10 pixels is one unit wide here, so right alignment spans -3 to 0. Centring
        // shifts three digits by a whole 1, not 1.5, which gives -1 to 2.
        Assert.Equal((-3f, 0f), Span(text));
        text.HAlignType = (int)MeshText.HorizontalAlignType.Center;
        text.text = "123";
        Assert.Equal((-1f, 2f), Span(text));
        text.HAlignType = (int)MeshText.HorizontalAlignType.Left;
        text.text = "1x2";
        Assert.Equal(8, text.m_mesh!.VertexCount); // "x" has no sprite: left out, the rest shown
        Assert.Equal((0f, 2f), Span(text));

        text.color1 = new Color(1, 0, 0, 1);
        Assert.Equal(Color.White, text.m_mesh.ColorSpan[0]); // not shown before a rebuild
        // Setting alpha rebuilds the mesh and so brings out the pending color1. It colours vertex
        // 0, while vertex 1 stays white; both take the alpha of 0.5.
        text.alpha = 0.5f;
        Assert.Equal(new Color(1, 0, 0, 0.5f), text.m_mesh.ColorSpan[0]);
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.m_mesh.ColorSpan[1]);
        text.text = "";
        Assert.Equal(0, go.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    /// <summary>
    /// Gives the leftmost and rightmost x of the mesh. The text needs at least one drawn glyph,
    /// because Min and Max throw on an empty sequence.
    /// </summary>
    static (float, float) Span(MeshText t)
    {
        var v = t.m_mesh!.Vertices;
        return (v.Min(p => p.X), v.Max(p => p.X));
    }

    [Fact]
    public void A_text_group_draws_glyphs_in_the_world_with_a_font_by_name()
    {
        using var env = new HudTestEnv();
        var info = new BitmapFontInfo { Size = 10, LineHeight = 12, Base = 10, Texture = new Texture2D(64, 64) };
        // Width 6 and advance 7 differ on purpose for the width check below: the last glyph counts
        // by its width, the one before it by its advance.
        foreach (var c in "5ab") info.Glyphs.Add(new BitmapGlyph { Id = c, X = 0, Y = 0, Width = 6, Height = 8, Advance = 7 });
        var font = new BitmapFont("ui_font_num", info);
        env.Assets.Kept["ui_font_num"] = font;
        var root = new GameObject("group");
        var main = new GameObject("main");
        main.Transform.SetParent(root.Transform, false);
        main.AddComponent<TextMesh>();
        var shadow = new GameObject("shadow");
        shadow.Transform.SetParent(root.Transform, false);
        shadow.AddComponent<TextMesh>();
        var group = root.AddComponent<CTextMeshSetValue>();
        group.strFontName = "ui_font_num";
        group.GetFont();
        Assert.All(group.tms!, t => Assert.Same(font, t.Font));
        Assert.Same(TextMesh.MaterialFor(font), main.GetComponent<MeshRenderer>()!.SharedMaterial);

        group.SetText("<b>5</b>");
        // GetText returns the string as it was given, tags included, while the shadow's mesh
        // receives it without them.
        Assert.Equal("<b>5</b>", group.GetText());
        Assert.Equal("5", shadow.GetComponent<TextMesh>()!.Text);
        // the tags are not drawn: one glyph quad each
        Assert.Equal(4, main.GetComponent<TextMesh>()!.GeneratedMesh!.VertexCount);
        group.SetFontSize(10, 1f);
        group.SetText("ab");
        Assert.Equal(8, main.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        Assert.Equal(1.3f, group.GetWidth(), 3); // 7 + 6 pixels at 0.1 units a pixel

        // The digits are red, green, blue and alpha in pairs; hexadecimal 80 is 128, so alpha
        // becomes 128 / 255. The colour reaches main, and the shadow stays white.
        group.SetColorHex("FF000080");
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), main.GetComponent<TextMesh>()!.Color);
        group.SetColorHex("red"); // logged, nothing raised, nothing changed
        Assert.True(env.Log.HasError("SetColorHex"));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), main.GetComponent<TextMesh>()!.Color);
        Assert.Equal(Color.White, shadow.GetComponent<TextMesh>()!.Color);
    }
}

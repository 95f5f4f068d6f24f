/*
 * Checks that sprites and labels find their atlas or bitmap font by name through a `UIAtlasLoader`
 * installed in the static `UIToolkit` hooks. Each test registers factories in
 * `env.Assets.Sources`, sets names on components, then compares `Loads` and `Kept` to tell a new
 * load from a reuse. The hooks are static, so each test sets its own back to null in a `finally`,
 * even when an assertion fails.
 */
using Engine;
using Toolkit;

namespace Client.Tests.UI.Hud;

[Collection("Engine")]
public sealed class WidgetAssetTests
{
    /// <summary>
    /// The 24 x 16 rect of "icon" is the size the sprite test later expects as width and height, so
    /// change both together.
    /// </summary>
    static GameObject AtlasObject(string name)
    {
        var go = new GameObject(name);
        var atlas = go.AddComponent<UIAtlas>();
        var sp = new UISpriteData { name = "icon" };
        sp.SetRect(0, 0, 24, 16);
        atlas.spriteList.Add(sp);
        atlas.spriteMaterial = new Material("UI/Default") { MainTexture = new Texture2D(32, 32) };
        return go;
    }

    static UISprite Sprite()
    {
        var s = new GameObject("s").AddComponent<UISprite>();
        s.atlasLoadType = UISprite.AtlasLoadType.Async;
        return s;
    }

    [Fact]
    public void Sprites_resolve_atlases_by_name_through_the_keep_alive_pool()
    {
        using var env = new HudTestEnv();
        var source = new UIAtlasLoader();
        UIToolkit.Atlases = source;
        try
        {
            // Holds completions back until `Release()`, so the name can change from a to b while
            // the first load is still pending.
            env.Assets.Hold = true;
            env.Assets.Sources["ui_atlas_a"] = () => AtlasObject("ui_atlas_a");
            env.Assets.Sources["ui_atlas_b"] = () => AtlasObject("ui_atlas_b");
            var first = Sprite();
            first.m_isMakePixelPerfectByLoad = true;
            int finished = 0;
            first.onAtlasFinish = _ => finished++;
            first.atlasName = "ui_atlas_a";
            first.atlasName = "ui_atlas_b"; // changed before the first load completed
            env.Assets.Release();
            Assert.Equal("ui_atlas_b", first.atlas!.GameObject.Name); // the stale completion only filled the pool
            Assert.True(env.Assets.Kept.ContainsKey("ui_atlas_a"));
            // Two loads were requested but the callback ran once: the superseded atlas does not
            // report a finish.
            Assert.Equal(1, finished);
            first.onAtlasFinish = _ => finished++;
            first.spriteName = "icon";
            Assert.Equal((24, 16), (first.width, first.height)); // natural size after a load by name

            // Baseline taken after both atlases are loaded; an unchanged count below proves that
            // the second sprite was served from the pool.
            int loads = env.Assets.Loads.Count;
            var second = Sprite();
            second.atlasName = "ui_atlas_a";
            Assert.Same(env.Assets.Kept["ui_atlas_a"], second.atlas); // at once, no load
            Assert.Equal(loads, env.Assets.Loads.Count);
            second.atlasName = "ui_atlas_a";
            Assert.Equal(loads, env.Assets.Loads.Count);
            second.saveAtlasName();
            Assert.Equal("ui_atlas_a", second.m_atlasName);
            second.atlasName = "";
            Assert.Null(second.atlas);
        }
        finally { UIToolkit.Atlases = null; }
    }

    [Fact]
    public void Labels_take_their_bitmap_font_by_name_and_keep_it_alive()
    {
        using var env = new HudTestEnv();
        var source = new UIAtlasLoader();
        UIToolkit.Fonts = source;
        try
        {
            var font = new BitmapFont("ui_font_num", new BitmapFontInfo { Size = 20, LineHeight = 24, Base = 18, Texture = new Texture2D(8, 8) });
            env.Assets.Sources["ui_font_num"] = () => font;
            var a = new GameObject("a").AddComponent<UILabel>();
            a.m_strUIFontName = "ui_font_num";
            a.getFont();
            Assert.Same(font, a.font);
            // Label a has already loaded the font, so b must get the same instance without raising
            // this count.
            int loads = env.Assets.Loads.Count;
            var b = new GameObject("b").AddComponent<UILabel>();
            b.m_strUIFontName = "ui_font_num";
            b.getFont();
            Assert.Same(font, b.font);
            Assert.Equal(loads, env.Assets.Loads.Count);
            // Saving drops the font reference but leaves the name, the key `getFont` looks it up
            // by.
            b.saveFont();
            Assert.Null(b.font);
            Assert.Equal("ui_font_num", b.m_strUIFontName);
        }
        finally { UIToolkit.Fonts = null; }
    }
}

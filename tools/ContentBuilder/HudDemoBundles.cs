// The head-up demo content: the floating-battle view "ui_float_battle" (a bundle the battle
// manager loads: the floating-number component and its template label "ui_blood"), the font the
// numbers are drawn with ("ui_font_blood", the shared interface face in a bundle of its own, as
// the loader fetches fonts by name), and in the built-in store the head-plate template
// "ui/ui_head_plate" (icon, name and a trailing blood bar on a one-sprite atlas of its own) with
// its white texture.
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;

namespace ContentBuilder;

public static class HudDemoBundles
{
    public const string FloatView = "ui_float_battle";
    public const string FontBundle = "ui_font_blood";
    public const string PlateTemplate = "ui/ui_head_plate";
    public const string WhiteTexture = "texture/hud_white";
    public const int BarLength = 80;

    public static BundleWriter FloatBattle()
    {
        var w = new BundleWriter();
        var root = new TemplateObject(FloatView) { Layer = 5 };
        root.AddComponent(new TemplateComponent("CFollowBlood").Set("panelDepth", 21));
        var label = new TemplateObject("ui_blood") { Layer = 5 };
        label.AddComponent(new TemplateComponent("UILabel")
            .Set("text", "").Set("fontSize", 30).Set("width", 160).Set("height", 40)
            .Set("overflowMethod", "ResizeFreely")
            .Set("color", TemplateValues.FromColor(new Color(1f, 0.85f, 0.15f, 1f)))
            .Set("effectStyle", "Outline").Set("effectColor", TemplateValues.FromColor(new Color(0.3f, 0f, 0f, 1f))));
        root.AddChild(label);
        w.AddTemplate(FloatView, new TemplateDocument(FloatView, root));
        return w;
    }

    public static BundleWriter Font(string contentDir)
    {
        var w = new BundleWriter();
        var ttf = Path.Combine(contentDir, "font", "DroidSansFallbackFull.ttf");
        w.AddFont(FontBundle, new FontAsset { Name = FontBundle, TrueTypeBytes = File.ReadAllBytes(ttf) });
        return w;
    }

    static Texture2D White()
    {
        var t = new Texture2D(8, 8) { Name = "hud_white" };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, Color.White);
        t.Apply();
        return t;
    }

    static TemplateComponent Sprite(string sprite, Color color, int width, int height, int depth, string pivot = "Center") =>
        new TemplateComponent("UISprite")
            .Set("atlas", new JsonObject { ["ref"] = "atlas", ["component"] = "UIAtlas" })
            .Set("spriteName", sprite).Set("width", width).Set("height", height).Set("depth", depth).Set("pivot", pivot)
            .Set("color", TemplateValues.FromColor(color));

    public static TemplateDocument Plate()
    {
        var root = new TemplateObject("ui_head_plate") { Layer = 5 };
        var atlas = new TemplateObject("atlas") { Layer = 5 };
        atlas.AddComponent(new TemplateComponent("UIAtlas")
            .Set("texture", TemplateValues.AssetRef(WhiteTexture, "Texture2D"))
            .Set("spriteList", new JsonArray(new JsonObject { ["name"] = "white", ["x"] = 0, ["y"] = 0, ["width"] = 8, ["height"] = 8 })));
        root.AddChild(atlas);
        var icon = new TemplateObject("ui_icon") { Layer = 5, LocalPosition = new Vector3(-BarLength / 2 - 10, 18, 0) };
        icon.AddComponent(Sprite("white", new Color(0.3f, 0.9f, 0.4f, 1f), 12, 12, 4));
        root.AddChild(icon);
        var name = new TemplateObject("ui_name") { Layer = 5, LocalPosition = new Vector3(0, 18, 0) };
        name.AddComponent(new TemplateComponent("UILabel")
            .Set("font", TemplateValues.AssetRef("font/DroidSansFallbackFull", "Font"))
            .Set("text", "").Set("fontSize", 18).Set("width", 140).Set("height", 22).Set("depth", 5)
            .Set("overflowMethod", "ShrinkContent").Set("color", TemplateValues.FromColor(Color.White))
            .Set("effectStyle", "Outline").Set("effectColor", TemplateValues.FromColor(new Color(0f, 0f, 0f, 1f))));
        root.AddChild(name);
        var table = new TemplateObject("Table") { Layer = 5 };
        var frame = new TemplateObject("ui_hp_frame") { Layer = 5 };
        frame.AddComponent(Sprite("white", new Color(0.05f, 0.05f, 0.05f, 0.85f), BarLength + 4, 12, 1));
        // the bars grow from their left ends: the pivot moves to the left edge, the rectangle stays centred
        var back = new TemplateObject("ui_hp_back") { Layer = 5 };
        back.AddComponent(Sprite("white", new Color(1f, 0.85f, 0.3f, 1f), BarLength, 8, 2, "Left"));
        var head = new TemplateObject("ui_hp_head") { Layer = 5 };
        head.AddComponent(Sprite("white", new Color(0.85f, 0.1f, 0.1f, 1f), BarLength, 8, 3, "Left"));
        table.AddChild(frame);
        table.AddChild(back);
        table.AddChild(head);
        table.AddComponent(new TemplateComponent("BloodSlider")
            .Set("length", BarLength).Set("strength", 2f)
            .Set("headBlood", new JsonObject { ["ref"] = "Table/ui_hp_head", ["component"] = "UISprite" })
            .Set("backBlood", new JsonObject { ["ref"] = "Table/ui_hp_back", ["component"] = "UISprite" }));
        root.AddChild(table);
        return new TemplateDocument("ui_head_plate", root);
    }

    /// <summary>Writes the bundles into <paramref name="bundleDir"/> and the plate into the
    /// built-in store <paramref name="resourceDir"/>; false when something could not be written.</summary>
    public static bool WriteAll(string contentDir, string bundleDir, string resourceDir)
    {
        bool ok = FloatBattle().WriteFile(Path.Combine(bundleDir, FloatView + ".asset"));
        ok &= Font(contentDir).WriteFile(Path.Combine(bundleDir, FontBundle + ".asset"));
        try
        {
            Directory.CreateDirectory(Path.Combine(resourceDir, "ui"));
            Directory.CreateDirectory(Path.Combine(resourceDir, "texture"));
            File.WriteAllText(Path.Combine(resourceDir, PlateTemplate + ".json"), Plate().ToJson(indented: true));
            File.WriteAllBytes(Path.Combine(resourceDir, WhiteTexture + ".png"), Engine.Png.Encode(White()));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("head-up demo content: " + e.Message);
            ok = false;
        }
        return ok;
    }
}

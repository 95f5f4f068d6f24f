// A showcase view of the widget toolkit in the real window: a panel with a Chinese and a Latin
// label, a sliced sprite button, a clipped list and a progress bar, 800 x 600 pixels, one
// interface unit a pixel. Used by the window test to check a screenshot:
//   ToolkitShowcase --frames N [--screenshot file.png] [--font path.ttf]
using System.Numerics;
using Engine;
using Toolkit;

int frames = 20;
string? shot = null;
string? fontPath = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
        case "--font" when i + 1 < args.Length: fontPath = args[++i]; break;
        default: Console.Error.WriteLine("Usage: ToolkitShowcase --frames N [--screenshot file.png] [--font path.ttf]"); return 2;
    }
}

AppStartup.Add(() => Showcase.Build(fontPath));
Application.RunInBackground = true; // other windows on the same display may take the focus
var host = new RaylibHost(800, 600, "Toolkit showcase", shot);
host.Run(frames);
return 0;

static class Showcase
{
    public const int Layer = 5;
    // colours the test looks for
    public static readonly Color Background = new(0.1f, 0.1f, 0.15f, 1f);
    public static readonly Color ButtonBorder = new(0f, 0f, 1f, 1f);
    public static readonly Color ButtonFill = new(0f, 1f, 0f, 1f);
    public static readonly Color BarFill = new(1f, 0f, 0f, 1f);
    public static readonly Color ItemColor = new(1f, 1f, 0f, 1f);

    public static void Build(string? fontPath)
    {
        var root = new GameObject("UI Root") { Layer = Layer };
        var uiRoot = root.AddComponent<UIRoot>();
        uiRoot.manualHeight = 600;
        uiRoot.manualWidth = 800;
        var camGo = new GameObject("Camera") { Layer = Layer };
        camGo.Transform.SetParent(root.Transform, false);
        var cam = UICamera.Setup(camGo, 1 << Layer);
        var ec = cam.cachedCamera!;
        ec.ClearFlags = CameraClearFlags.SolidColor;
        ec.BackgroundColor = Background;
        root.AddComponent<UIPanel>();

        var atlas = UIAtlas.Create(MakeAtlas());
        atlas.Transform.SetParent(root.Transform, false);

        // a sliced button at the top left: blue 8 px borders around a green middle
        var button = Add<UISprite>(root, "button", new Vector2(-250, 200), 200, 80);
        button.atlas = atlas;
        button.spriteName = "button";
        button.type = UIBasicSprite.Type.Sliced;

        // a progress bar: 60 % filled from the left
        var bar = Add<UISprite>(root, "bar", new Vector2(100, 200), 300, 30);
        bar.atlas = atlas;
        bar.spriteName = "white";
        bar.type = UIBasicSprite.Type.Filled;
        bar.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        bar.fillAmount = 0.6f;
        bar.color = BarFill;

        // labels: Chinese (and Latin when a Latin face is at hand)
        var font = DynamicFont.FromFile(ContentFont())!;
        if (fontPath is not null && DynamicFont.FromFile(fontPath) is { } latin) font.AddFallback(latin);
        var zh = Add<UILabel>(root, "zh", new Vector2(-250, 50), 300, 60);
        zh.font = font;
        zh.fontSize = 48;
        zh.text = "中文标签";
        var en = Add<UILabel>(root, "en", new Vector2(-250, -30), 300, 60);
        en.font = font;
        en.fontSize = 40;
        en.text = "[FFFF00]Latin[-] text";

        // a clipped list: five rows of 60, the region shows 120 units of them
        var listGo = new GameObject("list") { Layer = Layer };
        listGo.Transform.SetParent(root.Transform, false);
        listGo.Transform.LocalPosition = new Vector3(200, -100, 0);
        var list = listGo.AddComponent<UIPanel>();
        list.depth = 1;
        list.clipping = UIDrawCall.Clipping.HardClip;
        list.BaseClipRegion = new Vector4(0, 0, 200, 120);
        for (int i = 0; i < 5; i++)
        {
            var row = Add<UISprite>(listGo, "row" + i, new Vector2(0, 30 - i * 60), 180, 50);
            row.atlas = atlas;
            row.spriteName = "white";
            row.color = ItemColor;
        }
    }

    static T Add<T>(GameObject parent, string name, Vector2 pos, int w, int h) where T : UIWidget
    {
        var go = new GameObject(name) { Layer = Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var c = go.AddComponent<T>();
        c.SetDimensions(w, h);
        return c;
    }

    static SpriteAtlas MakeAtlas()
    {
        var tex = new Texture2D(64, 64) { Name = "showcase atlas", FilterMode = FilterMode.Point };
        // "button": 32 x 32 at (0, 0), 8 px blue border, green inside; "white": 8 x 8 at (40, 0)
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                tex.SetPixel(x, y, x < 8 || y < 8 || x >= 24 || y >= 24 ? ButtonBorder : ButtonFill);
        for (int y = 0; y < 8; y++)
            for (int x = 40; x < 48; x++) tex.SetPixel(x, y, Color.White);
        tex.Apply();
        var data = new SpriteAtlas { Name = "showcase", Texture = tex };
        data.Sprites.Add(new SpriteRect { Name = "button", X = 0, Y = 0, Width = 32, Height = 32, Border = new Vector4(8, 8, 8, 8) });
        data.Sprites.Add(new SpriteRect { Name = "white", X = 41, Y = 1, Width = 6, Height = 6 });
        return data;
    }

    static string ContentFont()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content/font/DroidSansFallbackFull.ttf"))) dir = dir.Parent;
        return dir is null ? "content/font/DroidSansFallbackFull.ttf" : Path.Combine(dir.FullName, "content/font/DroidSansFallbackFull.ttf");
    }
}

// Renders the camera effects' scene in a real window and saves one image per shot:
//   Client.RenderFixture --out DIR [--width W --height H] [--shots a,b,c]
// Shots: plain, bloom, blur, radial, ripple, grey, fog_linear, fog_exp, shadow_off, shadow.
// Each shot waits a few frames, then the frame is read back and saved as DIR/SHOT.png.
// Prints "probe NAME X Y" (screen pixels from the bottom left) for each point the test checks.
using System.Globalization;
using Client.Core.Services;
using Client.RenderFixture;
using Engine;

int width = 640, height = 400;
string outDir = ".";
string[] shots = ["plain", "bloom", "blur", "radial", "ripple", "grey", "fog_linear", "fog_exp", "shadow_off", "shadow"];
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--out": outDir = args[i + 1]; break;
        case "--width": width = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--shots": shots = args[i + 1].Split(','); break;
    }
}
const int FramesPerShot = 4;

Engine.Debug.EchoToConsole = true;
Application.RunInBackground = true;
ClientState.Reset();
ClientServices.Current = new ClientServices();
Screen.Feed(width, height, Screen.Dpi, false);
EffectScene? scene = null;
int shot = -1, frameInShot = 0;
var pixels = new Color32[width * height];

void Begin(string name)
{
    scene!.SetEffect(name);
    scene.SetFog(name == "fog_linear" ? FogMode.Linear : name == "fog_exp" ? FogMode.Exponential : null);
    scene.ShowShadow(name == "shadow" || name == "shadow_off");
    if (name == "shadow_off" && scene.Shadow is { } s) s.GameObject.SetActive(false);
    if (name == "shadow" && scene.Shadow is { } t) t.GameObject.SetActive(true);
}

AppStartup.Add(() =>
{
    scene = EffectScene.Build(width, height);
    foreach (var (name, flat, world) in scene.Probes)
    {
        var p = (flat ? scene.Flat : scene.Perspective).WorldToScreenPoint(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {name} {p.X:F1} {p.Y:F1}"));
    }
    shot = 0;
    Begin(shots[0]);
});

RaylibHost.SceneRenderer = () =>
{
    RenderPipeline.Render();
    if (shot < 0 || shot >= shots.Length) return;
    if (++frameInShot < FramesPerShot) return;
    if (Graphics.Device.ReadPixels(0, 0, width, height, pixels))
    {
        var packed = new uint[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) { var c = pixels[i]; packed[i] = c.R | (uint)c.G << 8 | (uint)c.B << 16 | 0xFF000000u; }
        Directory.CreateDirectory(outDir);
        File.WriteAllBytes(Path.Combine(outDir, shots[shot] + ".png"), Png.Encode(width, height, packed));
        Console.WriteLine("saved " + shots[shot]);
    }
    else Engine.Debug.LogError("the frame could not be read back");
    frameInShot = 0;
    shot++;
    if (shot < shots.Length) Begin(shots[shot]);
    else Application.RequestClose();
};

int ran = new RaylibHost(width, height, "EffectFixture", null, uncapped: true).Run(shots.Length * FramesPerShot + 10);
Console.WriteLine($"rendered {ran} frames");
return 0;

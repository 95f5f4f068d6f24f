// Renders the fixture scene in a real window and saves the last frame:
//   Engine.RenderFixture --frames N --screenshot FILE [--width W --height H]
// Prints "probe NAME X Y" (screen pixels from the bottom left) for each point the test checks.
using System.Globalization;
using Engine;
using Engine.RenderFixture;

int frames = 20, width = 640, height = 360;
string? screenshot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--screenshot": screenshot = args[i + 1]; break;
        case "--width": width = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}

Engine.Debug.EchoToConsole = true;
Application.RunInBackground = true; // other windows on the same display may take the focus
Screen.Feed(width, height, Screen.Dpi, false);
Camera? cam = null;
AppStartup.Add(() =>
{
    cam = FixtureScene.Build();
    foreach (var (name, world) in FixtureScene.Probes)
    {
        var p = cam.WorldToScreenPoint(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {name} {p.X:F1} {p.Y:F1}"));
    }
    // the corner camera's view: its middle (the grey cube) and its background near the edge
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe cornerCube {width * 0.125f:F1} {height * 0.125f:F1}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe cornerBack {width * 0.01f:F1} {height * 0.23f:F1}"));
});
int ran = new RaylibHost(width, height, "RenderFixture", screenshot).Run(frames);
Console.WriteLine($"rendered {ran} frames; draws {cam?.LastDrawList.Count ?? 0}");
return 0;

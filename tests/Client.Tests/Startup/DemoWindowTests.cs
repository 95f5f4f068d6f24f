using System.Numerics;
using Engine;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in a real window (a child process: raylib opens one window per
/// process): after the start-up chain and the demo scripts, the saved frame shows the sky, the
/// ground and the unit that the scripts loaded through the loader facade. Runs only with a display.</summary>
[Collection("Engine")]
public sealed class DemoWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    // The screen pixel (origin top left, as the image rows run) of a world point, seen by a
    // camera placed as the scene's world camera.
    static (int X, int Y) Pixel(Vector3 world)
    {
        var go = new GameObject("probe camera");
        try
        {
            Screen.Feed(Width, Height, Screen.Dpi, false);
            go.Transform.Position = BuiltInScenes.MainCameraPosition;
            go.Transform.EulerAngles = BuiltInScenes.MainCameraEuler;
            var cam = go.AddComponent<Camera>();
            cam.FieldOfView = BuiltInScenes.MainCameraFieldOfView;
            var v = cam.WorldToViewportPoint(world);
            return ((int)MathF.Round(v.X * Width), (int)MathF.Round((1f - v.Y) * Height));
        }
        finally
        {
            EngineObject.DestroyImmediate(go);
            Screen.Reset();
        }
    }

    static bool Grass(uint c) => G(c) > R(c) + 10 && G(c) > B(c) + 10;
    static bool Sky(uint c) => B(c) > R(c) + 60 && B(c) > G(c) + 30 && B(c) > 180;
    static int R(uint c) => (int)(c & 0xFF);
    static int G(uint c) => (int)(c >> 8 & 0xFF);
    static int B(uint c) => (int)(c >> 16 & 0xFF);

    [WindowFact]
    public async Task The_window_shows_the_sky_the_ground_and_the_unit_the_scripts_loaded()
    {
        var dir = Path.Combine(Path.GetTempPath(), "demo-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            // The welcome window is closed by a click; the login view that follows leaves the sides free.
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "220", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--screenshot", png, "--data", Path.Combine(dir, "data"),
                 "--width", Width.ToString(), "--height", Height.ToString()]);
            Assert.Contains("demo_assets: ground -> demo_ground", log);
            Assert.Contains("demo_assets: unit -> demo_unit", log);
            var frame = SavedFrame.Load(png, Width, Height);
            int w = frame.Width, h = frame.Height;
            double Share(Func<uint, bool> test, int x0, int y0, int x1, int y1)
            {
                int hit = 0, all = 0;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++) { all++; if (test(frame.At(x, y))) hit++; }
                return (double)hit / all;
            }

            // The sky above: the world camera cleared to it, and the interface camera over it cleared only depth.
            Assert.True(Share(Sky, 40, 10, w - 40, 40) > 0.95, "the top of the frame is not sky");
            // The ground below the unit's feet, across the frame.
            // (left and right of the login view in the middle)
            Assert.True(Share(Grass, 40, h - 120, w / 4 - 20, h - 20) > 0.95, "the bottom of the frame is not ground");
            Assert.True(Share(Grass, w * 3 / 4 + 20, h - 60, w - 40, h - 20) > 0.95, "the bottom right of the frame is not ground");

            // The unit standing on the left: its chest and its legs cover the ground there, while
            // the ground shows beside it.
            var chest = Pixel(new Vector3(-4, 1.25f, 0));
            var legs = Pixel(new Vector3(-3.9f, 0.45f, 0)); // one leg (the other stands at -4.1)
            output.WriteLine($"chest at {chest}, legs at {legs}");
            Assert.True(Share(c => !Grass(c) && !Sky(c), chest.X - 5, chest.Y - 5, chest.X + 5, chest.Y + 5) > 0.8, "no unit at its chest");
            Assert.True(Share(c => !Grass(c) && !Sky(c), legs.X - 2, legs.Y - 5, legs.X + 2, legs.Y + 5) > 0.6, "no unit at its legs");
            int beside = legs.X - 190;
            // (beyond the sword the unit holds out to the left; a wide band: the demo effect's
            // particles drift about there and may cover a part of it)
            Assert.True(Share(Grass, beside - 40, legs.Y - 5, beside + 40, legs.Y + 5) > 0.6, "no ground beside the unit");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

// The frame time of a demo-like scene (lit ground, 30 skinned units swaying, three particle
// effects) at 1280 x 720 in a real raylib window, with each camera image effect on, beside the
// same frame with none (the baseline: the Ratio column is the effect's cost). Needs a GL context:
// run it under Xvfb, e.g. `Xvfb :99 & DISPLAY=:99 dotnet run -c Release --project bench/Client.Bench
// -- --filter '*CameraEffectsBench*'`.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Core.Services;
using Client.Effects;
using Engine;
using Engine.RenderFixture;
using static Raylib_cs.Raylib;

namespace Client.Bench;

/// <summary>
/// Each benchmark calls Use, which leaves at most one image effect on the shared camera, and then
/// draws one whole frame with Frame. The scene is built once in Setup, so the effect is the only
/// thing that differs between the results.
/// </summary>
public class CameraEffectsBench
{
    const int Units = 30, Effects = 3;
    RaylibGraphicsDevice? _device;
    Camera _camera = null!;
    string _on = "";

    [GlobalSetup]
    public void Setup()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Must come before the graphics device is made: raylib creates the GL context together
        // with the window.
        InitWindow(1280, 720, "CameraEffectsBench");
        // A target of 0 turns off raylib's frame limiter, whose waiting would otherwise be part of
        // each measured frame.
        SetTargetFPS(0);
        _device = new RaylibGraphicsDevice();
        new FrameDriver(1f / 60f); // a fresh engine
        ClientState.Reset();
        ClientServices.Current = new ClientServices();
        Graphics.Device = _device;
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        Screen.Feed(1280, 720, 96f, false);
        RenderSettings.Fog = true;
        _camera = FixtureScene.MakeCamera(new Vector3(0f, 9f, -14f), new Vector3(0f, 0f, 2f));
        FixtureScene.MakeLight();
        FixtureScene.MakeMeshObject("Ground", PrimitiveMeshes.Plane(40f, 4), new Material("Mobile/Diffuse") { Color = new Color(0.3f, 0.7f, 0.3f) },
            Vector3.Zero, Vector3.One);
        var mesh = FixtureScene.UnitMesh();
        var skin = new Material("HX/PlayerShader") { Color = new Color(1f, 0.85f, 0.1f) };
        // Three rows of ten: x runs from -8.1 to 8.1 and z is 0, 2.5 or 5. The last argument
        // differs from unit to unit.
        for (int i = 0; i < Units; i++)
            FixtureScene.MakeUnit("unit" + i, mesh, skin, new Vector3((i % 10 - 4.5f) * 1.8f, 0f, (i / 10) * 2.5f), i * 0.37f);
        for (int e = 0; e < Effects; e++)
            FixtureScene.MakeParticles(new Vector3((e - 1) * 4f, 3f, 4f), 100, 50f, new Color(1f, 0.5f, 0f, 1f));
        for (int f = 0; f < 120; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameLoop.Reset();
        // The device goes while the window is still open, because closing the window also ends the
        // GL context that its resources belong to.
        _device?.Dispose();
        CloseWindow();
    }

    void Use(string effect)
    {
        // Repeated calls with the same effect stop here, so after the first switch a measured
        // frame pays only for a string comparison.
        if (_on == effect) return;
        _on = effect;
        // The old effect is destroyed at once, not at the end of the frame, so it cannot run
        // beside the one added below. The empty name matches no case and leaves the camera bare.
        foreach (var b in _camera.GameObject.GetComponents<Behaviour>())
            if (b is PartBloom or GaosiBlur or RadialBlurEffect or WaterWaveEffect or CCameraGrey) EngineObject.DestroyImmediate(b);
        _camera.TargetTexture = null;
        var go = _camera.GameObject;
        switch (effect)
        {
            case "bloom": go.AddComponent<PartBloom>(); break;
            case "blur": go.AddComponent<GaosiBlur>(); break;
            case "radial": go.AddComponent<RadialBlurEffect>(); break;
            case "ripple": go.AddComponent<WaterWaveEffect>(); break;
            case "grey": go.AddComponent<CCameraGrey>(); break;
        }
    }

    static int Frame()
    {
        // The pair encloses the whole engine frame, so the buffer swap in EndDrawing is timed too.
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        FrameLoop.RunFrame(1f / 60f);
        EndDrawing();
        return Time.FrameCount;
    }

    [Benchmark(Baseline = true)] public int None() { Use(""); return Frame(); }
    [Benchmark] public int Bloom() { Use("bloom"); return Frame(); }
    [Benchmark] public int GaussianBlur() { Use("blur"); return Frame(); }
    [Benchmark] public int RadialBlur() { Use("radial"); return Frame(); }
    [Benchmark] public int Ripple() { Use("ripple"); return Frame(); }
    [Benchmark] public int GreyCamera() { Use("grey"); return Frame(); }
}

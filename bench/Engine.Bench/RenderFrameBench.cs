// One rendered frame of 200 skinned units (two bones each, swaying) and 1,000 particles (ten
// effects of about 100), in a real raylib window: through the engine (frame loop, skinning,
// particle simulation, culling, sorting, the GL device), and, for comparison, raylib drawing
// the same unit meshes and as many billboards directly. The headless case measures the engine's
// CPU side alone (the goal there is no allocation per frame). Needs DISPLAY (Xvfb is fine).
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.RenderFixture;
using static Raylib_cs.Raylib;

namespace Engine.Bench;

[MemoryDiagnoser]
public class RenderFrameBench
{
    const int Units = 200, Effects = 10;
    RaylibGraphicsDevice? _device;
    Raylib_cs.Mesh _rlMesh;
    Raylib_cs.Material _rlMaterial;
    Raylib_cs.Texture2D _rlTexture;
    Matrix4x4[] _rlTransforms = [];
    Vector3[] _billboards = [];

    static void BuildScene()
    {
        new FrameDriver(1f / 60f); // a fresh engine
        Screen.Feed(1280, 720, 96f, false);
        RenderSettings.Fog = true;
        FixtureScene.MakeCamera(new Vector3(0f, 18f, -26f), new Vector3(0f, 0f, 2f)).FarClipPlane = 200f;
        FixtureScene.MakeLight();
        var mesh = FixtureScene.UnitMesh();
        var skin = new Material("HX/PlayerShader") { Name = "body_unit", Color = new Color(1f, 0.85f, 0.1f) };
        for (int i = 0; i < Units; i++)
            FixtureScene.MakeUnit("unit" + i, mesh, skin, new Vector3((i % 20 - 9.5f) * 1.6f, 0f, (i / 20) * 2f), i * 0.37f);
        for (int e = 0; e < Effects; e++)
            FixtureScene.MakeParticles(new Vector3((e - 4.5f) * 3f, 3f, 8f), 100, 50f, new Color(1f, 0.5f, 0f, 1f));
        // run the effects up to their steady count (rate 50 x lifetime 2 = 100 each)
        for (int f = 0; f < 150; f++) FrameLoop.RunFrame(1f / 60f);
    }

    [GlobalSetup(Targets = [nameof(EngineFrame), nameof(RaylibDirect)])]
    public void SetupWindow()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(1280, 720, "RenderFrameBench");
        SetTargetFPS(0);
        _device = new RaylibGraphicsDevice();
        Graphics.Device = _device;
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        BuildScene();

        // the same unit mesh for raylib, drawn at the units' places
        var unit = FixtureScene.UnitMesh();
        _rlMesh = ToRaylib(unit);
        _rlMaterial = LoadMaterialDefault();
        _rlTransforms = new Matrix4x4[Units];
        for (int i = 0; i < Units; i++)
            _rlTransforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 20 - 9.5f) * 1.6f, 0f, (i / 20) * 2f));
        var img = GenImageColor(8, 8, Raylib_cs.Color.Orange);
        _rlTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        _billboards = new Vector3[Effects * 100];
        var rng = new Random(5);
        for (int i = 0; i < _billboards.Length; i++)
            _billboards[i] = new Vector3((i / 100 - 4.5f) * 3f + (float)rng.NextDouble() - 0.5f, 3f + (float)rng.NextDouble() * 2f, 8f);
    }

    [GlobalSetup(Target = nameof(EngineFrameHeadless))]
    public void SetupHeadless()
    {
        Graphics.Device = new HeadlessGraphicsDevice();
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        BuildScene();
    }

    [GlobalCleanup(Targets = [nameof(EngineFrame), nameof(RaylibDirect)])]
    public void CleanupWindow()
    {
        FrameLoop.Reset();
        _device?.Dispose();
        UnloadMesh(_rlMesh);
        UnloadTexture(_rlTexture);
        CloseWindow();
    }

    static unsafe Raylib_cs.Mesh ToRaylib(Mesh m)
    {
        var tris = m.Triangles;
        var rm = new Raylib_cs.Mesh { VertexCount = m.VertexCount, TriangleCount = tris.Length / 3 };
        rm.Vertices = (float*)MemAlloc((uint)(m.VertexCount * 12));
        rm.Normals = (float*)MemAlloc((uint)(m.VertexCount * 12));
        rm.Indices = (ushort*)MemAlloc((uint)(tris.Length * 2));
        var v = m.VertexSpan;
        var n = m.NormalSpan;
        for (int i = 0; i < v.Length; i++)
        {
            // raylib's own right-handed space: mirror Z
            rm.Vertices[i * 3] = v[i].X; rm.Vertices[i * 3 + 1] = v[i].Y; rm.Vertices[i * 3 + 2] = -v[i].Z;
            rm.Normals[i * 3] = n[i].X; rm.Normals[i * 3 + 1] = n[i].Y; rm.Normals[i * 3 + 2] = -n[i].Z;
        }
        for (int i = 0; i < tris.Length; i++) rm.Indices[i] = (ushort)tris[i];
        UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>A whole window frame through the engine.</summary>
    [Benchmark]
    public int EngineFrame()
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        FrameLoop.RunFrame(1f / 60f);
        EndDrawing();
        return Camera.Main!.LastDrawList.Count;
    }

    /// <summary>The same meshes and as many particles drawn by raylib itself.</summary>
    [Benchmark(Baseline = true)]
    public int RaylibDirect()
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        var cam = new Raylib_cs.Camera3D(new Vector3(0f, 18f, 26f), new Vector3(0f, 0f, -2f), Vector3.UnitY, 50f, Raylib_cs.CameraProjection.Perspective);
        BeginMode3D(cam);
        for (int i = 0; i < _rlTransforms.Length; i++) DrawMesh(_rlMesh, _rlMaterial, _rlTransforms[i]);
        for (int i = 0; i < _billboards.Length; i++) DrawBillboard(cam, _rlTexture, _billboards[i], 0.5f, Raylib_cs.Color.White);
        EndMode3D();
        EndDrawing();
        return _rlTransforms.Length;
    }

    /// <summary>The engine's side of a frame with the headless device (no GPU work).</summary>
    [Benchmark]
    public int EngineFrameHeadless()
    {
        FrameLoop.RunFrame(1f / 60f);
        return Camera.Main!.LastDrawList.Count;
    }
}

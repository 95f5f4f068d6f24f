using System.Numerics;
using Engine;

namespace Client.Tests.Effects;

/// <summary>A fresh engine on the frame driver that renders every frame through a recording
/// headless device, a fresh client state with stand-in services, and one camera over a cube.</summary>
sealed class CameraEffectEnv : IDisposable
{
    public FrameDriver Driver { get; } = new(0.1f);
    public HeadlessGraphicsDevice Device { get; } = new() { RecordFrames = true };
    public Camera Camera { get; }
    public LogCapture Log { get; } = new();

    public CameraEffectEnv(int width = 320, int height = 200)
    {
        EngineWorld.Reset();
        ClientState.Reset();
        WorldLayers.Define();
        ClientServices.Current = new ClientServices();
        Screen.Feed(width, height, 96f, false);
        Graphics.Device = Device;
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, -5f);
        Camera = go.AddComponent<Camera>();
        Camera.ClearFlags = CameraClearFlags.SolidColor;
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material("Mobile/Diffuse");
    }

    /// <summary>The full-screen draws of the last frame through <paramref name="shader"/>.</summary>
    public List<HeadlessGraphicsDevice.FullScreenDraw> Blits(string shader) => [.. Device.FrameBlits.Where(b => b.Shader == shader)];

    public void Dispose()
    {
        Log.Dispose();
        EngineWorld.Reset();
    }
}

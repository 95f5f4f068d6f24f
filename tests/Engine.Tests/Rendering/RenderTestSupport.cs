using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A fresh engine on the frame driver with an 800 x 600 screen and a headless device.</summary>
public abstract class RenderTestBase : IDisposable
{
    protected readonly FrameDriver Driver;
    protected readonly HeadlessGraphicsDevice Device = new();

    protected RenderTestBase()
    {
        EngineWorld.Reset(); // no render hook: the tests render when they mean to
        Driver = new FrameDriver(0.1f);
        Screen.Feed(800, 600, 96f, false);
        Graphics.Device = Device;
    }

    public virtual void Dispose() => EngineWorld.Reset();

    protected static Camera MakeCamera(Vector3 position, Vector3? lookAt = null)
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        if (lookAt is { } at) go.Transform.LookAt(at);
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        return cam;
    }

    protected static MeshRenderer MakeCube(string name, Vector3 position, Material material, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = s_cube;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    static readonly Mesh s_cube = PrimitiveMeshes.Cube();

    /// <summary>Renders every camera now and returns the names drawn by `cam`, in order.</summary>
    protected static string[] RenderNames(Camera cam)
    {
        RenderPipeline.Render();
        return [.. cam.LastDrawList.Select(d => d.Renderer?.Name ?? d.Mesh.Name)];
    }
}

/// <summary>Collects engine messages of one type while alive.</summary>
public sealed class MessageCapture : IDisposable
{
    readonly LogType _type;
    public List<string> Messages { get; } = [];
    public MessageCapture(LogType type) { _type = type; Debug.LogMessageReceived += OnLog; }
    void OnLog(string message, string stack, LogType type) { if (type == _type) lock (Messages) Messages.Add(message); }
    public void Dispose() => Debug.LogMessageReceived -= OnLog;
}

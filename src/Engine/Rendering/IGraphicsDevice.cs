// What the renderer needs from a graphics device. Everything above this line (cameras, culling,
// sorting, skinning, particles) runs without one; the window host plugs in a GL device, tests and
// the headless host a device that keeps the state and draws nothing. All matrices are the
// engine's (left-handed, row vectors); the device converts them where it hands them to the GPU.
using System.Numerics;

namespace Engine;

public interface IGraphicsDevice
{
    /// <summary>True for devices that draw nothing.</summary>
    bool IsHeadless { get; }

    void BeginFrame(int screenWidth, int screenHeight);
    void EndFrame();

    /// <summary>Uploads the mesh when it is new or its Version changed.</summary>
    void UploadMesh(Mesh mesh);
    /// <summary>Uploads the texture when it is new or its Version changed.</summary>
    void UploadTexture(Texture2D texture);
    /// <summary>Makes the GPU target of a render texture when it has none (or its size changed).</summary>
    void PrepareRenderTexture(RenderTexture texture);
    void ReleaseMesh(Mesh mesh);
    void ReleaseTexture(Texture texture);

    /// <summary>Draws into `target` from now on (null is the screen).</summary>
    void SetRenderTarget(RenderTexture? target);
    /// <summary>Pixels of the current target, from its bottom left.</summary>
    void SetViewport(int x, int y, int width, int height);
    void Clear(bool color, bool depth, Color clearColor);

    void SetCamera(in Matrix4x4 worldToView, in Matrix4x4 projection, Vector3 cameraPosition);
    void SetLighting(in LightingState lighting);

    /// <summary>Draws the following meshes with <paramref name="shader"/> in place of their
    /// materials' own (null: their own again).</summary>
    void SetShaderOverride(Shader? shader);
    /// <summary>The baked light map the next lit draws read (null: none) through the mesh's second UV
    /// set scaled by xy and offset by zw.</summary>
    void SetLightmap(Texture? lightmap, Vector4 scaleOffset);

    /// <summary>Draws one submesh with a material's shader and properties.</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld);

    /// <summary>Draws debug lines in world space with the current camera, over what is drawn
    /// (no depth test).</summary>
    void DrawLines(ReadOnlySpan<DebugLine> lines);

    /// <summary>Draws `material` (pass `pass`) over the whole current viewport, with `source` as "_MainTex".</summary>
    void DrawFullScreen(Texture? source, Material material, int pass);

    /// <summary>Reads RGBA pixels of the current target (bottom row first) into `pixels`; false when it cannot.</summary>
    bool ReadPixels(int x, int y, int width, int height, Span<Color32> pixels);
}

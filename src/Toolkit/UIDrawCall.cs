// One batch of a panel: consecutive widgets (in depth order) that share a material and texture,
// merged into one mesh in the panel's space, drawn with the panel's transform at its render
// queue. The buffers are kept between rebuilds so that refilling allocates nothing once they have
// grown; the engine mesh is refreshed from them only when the batch changed.
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIDrawCall
{
    public const string DefaultShader = "Unlit/Transparent Colored";

    public enum Clipping
    {
        None = 0,
        HardClip = 1,
        SoftClip = 3,
        ConstrainButDontClip = 4,
    }

    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> cols = new();

    /// <summary>The panel that owns the batch.</summary>
    public UIPanel? manager;

    /// <summary>The widgets' own material, or null when they only named a texture.</summary>
    public Material? baseMaterial;
    public Texture2D? mainTexture;
    public string shaderName = DefaultShader;

    /// <summary>Lowest and highest widget depth in the batch.</summary>
    public int depthStart = int.MaxValue;
    public int depthEnd = int.MinValue;

    /// <summary>Number of widgets merged into the batch.</summary>
    public int widgetCount;

    public int renderQueue;
    public int sortingOrder;

    /// <summary>Clipping of the panel: kind, region (centre x, centre y, half width, half
    /// height) in panel space, and softness in pixels.</summary>
    public Clipping clipping;
    public Vector4 clipRange;
    public Vector2 clipSoftness;

    /// <summary>Panel space to world space.</summary>
    public Matrix4x4 localToWorld = Matrix4x4.Identity;

    Material? mDynamicMaterial;
    Mesh? mMesh;
    int[] mIndices = [];
    bool mMeshDirty = true;
    int mMaterialVersion = -1;

    public int vertexCount => verts.Count;
    public int triangles => verts.Count / 4 * 2;

    internal void Begin(Material? mat, Texture2D? tex, string shader)
    {
        baseMaterial = mat;
        mainTexture = tex;
        shaderName = shader;
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        depthStart = int.MaxValue;
        depthEnd = int.MinValue;
        widgetCount = 0;
        mMeshDirty = true;
    }

    internal bool Matches(Material? mat, Texture2D? tex, string shader) =>
        ReferenceEquals(baseMaterial, mat) && ReferenceEquals(mainTexture, tex) && shaderName == shader;

    internal void Add(UIWidget w)
    {
        w.geometry.WriteToBuffers(verts, uvs, cols);
        if (w.depth < depthStart) depthStart = w.depth;
        if (w.depth > depthEnd) depthEnd = w.depth;
        widgetCount++;
        w.drawCall = this;
    }

    /// <summary>The material drawn: a copy of the base material (or a new one of the default
    /// shader) carrying the texture and this batch's render queue.</summary>
    public Material dynamicMaterial
    {
        get
        {
            var src = baseMaterial;
            if (mDynamicMaterial is null || mMaterialVersion != (src?.Version ?? 0) || mDynamicMaterial.ShaderName != (src?.ShaderName ?? shaderName))
            {
                mDynamicMaterial = src is not null ? new Material(src) : new Material(shaderName);
                mDynamicMaterial.Name = "[UI] " + (src?.Name ?? mainTexture?.Name ?? shaderName);
                mMaterialVersion = src?.Version ?? 0;
            }
            if (!ReferenceEquals(mDynamicMaterial.MainTexture, mainTexture)) mDynamicMaterial.MainTexture = mainTexture;
            if (mDynamicMaterial.RenderQueue != renderQueue) mDynamicMaterial.RenderQueue = renderQueue;
            return mDynamicMaterial;
        }
    }

    /// <summary>The batch as an engine mesh (quads as two triangles each), refreshed on demand.</summary>
    public Mesh mesh
    {
        get
        {
            mMesh ??= new Mesh("[UI] draw call");
            if (!mMeshDirty) return mMesh;
            mMeshDirty = false;
            int quads = verts.Count / 4;
            if (mIndices.Length != quads * 6)
            {
                mIndices = new int[quads * 6];
                for (int q = 0; q < quads; q++)
                {
                    int v = q * 4, i = q * 6;
                    mIndices[i] = v;
                    mIndices[i + 1] = v + 1;
                    mIndices[i + 2] = v + 2;
                    mIndices[i + 3] = v + 2;
                    mIndices[i + 4] = v + 3;
                    mIndices[i + 5] = v;
                }
            }
            mMesh.Clear();
            mMesh.Vertices = verts.ToArray();
            mMesh.UV = uvs.ToArray();
            mMesh.Colors = cols.ToArray();
            mMesh.Triangles = mIndices;
            mMesh.RecalculateBounds();
            return mMesh;
        }
    }

    internal void MarkMeshDirty() => mMeshDirty = true;

    public override string ToString() =>
        $"UIDrawCall queue {renderQueue} depth {depthStart}..{depthEnd} ({widgetCount} widgets, {mainTexture?.Name ?? "no texture"})";
}

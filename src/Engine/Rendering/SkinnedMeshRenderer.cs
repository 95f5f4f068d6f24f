// A mesh deformed by bones. Each bone is a Transform; vertex v goes through the bind pose of each
// bone that weighs on it, then that bone's world matrix, blended by the weights, and ends up in
// this renderer's local space (so it is drawn with the renderer's own matrix). Skinning runs on
// the CPU once per rendered frame, into a mesh this renderer owns, and only when a camera draws it.
using System.Numerics;

namespace Engine;

[ComponentType]
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] Mesh? _sharedMesh;
    [SerializeField] Transform?[] _bones = [];
    [SerializeField] Transform? _rootBone;
    [SerializeField] bool _updateWhenOffscreen;

    Mesh? _skinned;
    int _skinnedFrame = -1;
    int _skinnedSourceVersion = -1;
    Mesh? _skinnedSource;
    Matrix4x4[] _skin = [];

    /// <summary>The mesh with bind poses and bone weights (not changed by skinning).</summary>
    public Mesh? SharedMesh { get => _sharedMesh; set => _sharedMesh = value; }

    /// <summary>The bones, one per bind pose of the mesh (a new array; assigning replaces them).</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set => _bones = value == null ? [] : (Transform?[])value.Clone();
    }

    /// <summary>The bone that moves the bounds (the renderer's own transform when unset).</summary>
    public Transform? RootBone { get => _rootBone; set => _rootBone = value; }

    public bool UpdateWhenOffscreen { get => _updateWhenOffscreen; set => _updateWhenOffscreen = value; }

    internal override Bounds ComputeWorldBounds()
    {
        var mesh = _sharedMesh;
        if (mesh is null) return new Bounds { Center = Transform.Position };
        // The bind-pose box follows the root bone: posed meshes stay near their root.
        var root = _rootBone is { } rb && rb ? rb : Transform;
        var b = TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        b.Center += root.Position - Transform.Position;
        b.Expand(b.Size * 0.25f);
        return b;
    }

    internal override bool PrepareDraw(Camera camera, out Mesh? mesh, out Matrix4x4 localToWorld)
    {
        localToWorld = Transform.LocalToWorldMatrix;
        mesh = null;
        if (_sharedMesh is null || _sharedMesh._destroyed) return false;
        if (_sharedMesh.BindPoseSpan.Length == 0 || _bones.Length == 0) { mesh = _sharedMesh; return true; }
        if (_skinnedFrame != Time.FrameCount || _skinned is null)
        {
            _skinned ??= new Mesh { Name = _sharedMesh.Name + " (Skinned)" };
            if (!Skin(_skinned)) { mesh = _sharedMesh; return true; }
            _skinnedFrame = Time.FrameCount;
        }
        mesh = _skinned;
        return true;
    }

    /// <summary>Writes the current pose into `mesh` (in this renderer's local space), a static mesh
    /// with the same triangles, UVs and colours and no bone data.</summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_sharedMesh is null) { Debug.LogError($"SkinnedMeshRenderer '{Name}': BakeMesh without a mesh"); return; }
        if (!Skin(mesh)) return;
        mesh.BoneWeights = [];
        mesh.BindPoses = [];
        mesh.RecalculateBounds();
    }

    // Skins the shared mesh into `target`. The topology is copied only when the source changed.
    bool Skin(Mesh target)
    {
        var src = _sharedMesh!;
        var bind = src.BindPoseSpan;
        if (_bones.Length < bind.Length)
        {
            Debug.LogError($"SkinnedMeshRenderer '{Name}': the mesh has {bind.Length} bind poses but {_bones.Length} bones are set");
            return false;
        }
        if (_skin.Length != bind.Length) _skin = new Matrix4x4[bind.Length];
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < bind.Length; i++)
        {
            var bone = _bones[i];
            var world = bone is not null && !bone._destroyed ? bone.LocalToWorldMatrix : Matrix4x4.Identity;
            _skin[i] = bind[i] * world * toLocal;
        }

        int n = src.VertexCount;
        if (!ReferenceEquals(target, _skinned) || _skinnedSource != src || _skinnedSourceVersion != src.Version || target.VertexCount != n)
        {
            CopyTopology(src, target);
            if (ReferenceEquals(target, _skinned)) { _skinnedSource = src; _skinnedSourceVersion = src.Version; }
        }

        var sv = src.VertexSpan;
        var sn = src.NormalSpan;
        var w = src.BoneWeightSpan;
        var outV = target.VertexStorage(n);
        var outN = target.NormalStorage(sn.Length);
        var skin = _skin;
        for (int v = 0; v < n; v++)
        {
            if (v >= w.Length) { outV[v] = sv[v]; if (v < sn.Length) outN[v] = sn[v]; continue; }
            ref readonly var bw = ref w[v];
            Matrix4x4 m;
            float total = 0f;
            m = default;
            Accumulate(ref m, ref total, skin, bw.BoneIndex0, bw.Weight0);
            Accumulate(ref m, ref total, skin, bw.BoneIndex1, bw.Weight1);
            Accumulate(ref m, ref total, skin, bw.BoneIndex2, bw.Weight2);
            Accumulate(ref m, ref total, skin, bw.BoneIndex3, bw.Weight3);
            if (total <= 1e-8f) { outV[v] = sv[v]; if (v < sn.Length) outN[v] = sn[v]; continue; }
            if (MathF.Abs(total - 1f) > 1e-6f) m *= 1f / total;
            outV[v] = Vector3.Transform(sv[v], m);
            if (v < sn.Length)
            {
                var nn = Vector3.TransformNormal(sn[v], m);
                float len = nn.Length();
                outN[v] = len > 1e-20f ? nn / len : nn;
            }
        }
        target.MarkModified();
        return true;
    }

    static void Accumulate(ref Matrix4x4 m, ref float total, Matrix4x4[] skin, int bone, float weight)
    {
        if (weight <= 0f || (uint)bone >= (uint)skin.Length) return;
        m += skin[bone] * weight;
        total += weight;
    }

    static void CopyTopology(Mesh src, Mesh target)
    {
        target.Clear();
        target.Vertices = src.Vertices;
        target.Normals = src.Normals;
        target.UV = src.UV;
        target.Colors = src.Colors;
        target.SubMeshCount = src.SubMeshCount;
        for (int i = 0; i < src.SubMeshCount; i++) target.SetTriangles(src.GetTriangleSpan(i), i);
        target.Bounds = src.Bounds;
    }

    protected override void OnObjectDestroyed()
    {
        if (_skinned is not null) Graphics.Device.ReleaseMesh(_skinned);
        _skinned = null;
    }
}

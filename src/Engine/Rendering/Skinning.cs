// Linear blend skinning on the CPU: bakes the current pose of a skinned mesh into a static mesh.
// Matrices follow System.Numerics' row-vector order: a vertex goes through its bone's bind pose,
// then the bone's world matrix, then the root's world-to-local matrix.
using System.Numerics;

namespace Engine;

public static class Skinning
{
    /// <summary>
    /// A new mesh with the pose of <paramref name="boneWorldMatrices"/> (one per bind pose), expressed in
    /// the space given by <paramref name="rootWorldToLocal"/>. Weights are normalised; a vertex without
    /// weight keeps its stored position. Null (with a logged error) when bones and bind poses do not match.
    /// </summary>
    public static Mesh? BakePose(Mesh mesh, IReadOnlyList<Matrix4x4> boneWorldMatrices, Matrix4x4 rootWorldToLocal)
    {
        var bind = mesh.BindPoseSpan;
        if (boneWorldMatrices.Count < bind.Length)
        {
            Debug.LogError($"Skinning: mesh '{mesh.Name}' has {bind.Length} bind poses but {boneWorldMatrices.Count} bone matrices were given");
            return null;
        }
        var skin = new Matrix4x4[bind.Length];
        for (int i = 0; i < skin.Length; i++) skin[i] = bind[i] * boneWorldMatrices[i] * rootWorldToLocal;

        var src = mesh.VertexSpan;
        var srcNormals = mesh.NormalSpan;
        var srcTangents = mesh.TangentSpan;
        var weights = mesh.BoneWeightSpan;
        var outV = new Vector3[src.Length];
        var outN = new Vector3[srcNormals.Length];
        var outT = new Vector4[srcTangents.Length];
        for (int v = 0; v < src.Length; v++)
        {
            if (v >= weights.Length || !Blend(weights[v], skin, out var m))
            {
                outV[v] = src[v];
                if (v < outN.Length) outN[v] = srcNormals[v];
                if (v < outT.Length) outT[v] = srcTangents[v];
                continue;
            }
            outV[v] = Vector3.Transform(src[v], m);
            if (v < outN.Length) outN[v] = SafeNormalize(Vector3.TransformNormal(srcNormals[v], m));
            if (v < outT.Length)
            {
                var t = srcTangents[v];
                outT[v] = new Vector4(SafeNormalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m)), t.W);
            }
        }

        var baked = new Mesh(mesh) { Name = mesh.Name };
        baked.BoneWeights = [];
        baked.BindPoses = [];
        baked.Vertices = outV;
        baked.Normals = outN;
        baked.Tangents = outT;
        baked.RecalculateBounds();
        return baked;
    }

    static bool Blend(in BoneWeight w, Matrix4x4[] skin, out Matrix4x4 m)
    {
        m = default;
        float total = 0f;
        for (int k = 0; k < 4; k++)
        {
            float weight = w.GetWeight(k);
            int bone = w.GetIndex(k);
            if (weight <= 0f || (uint)bone >= (uint)skin.Length) continue;
            m += skin[bone] * weight;
            total += weight;
        }
        if (total <= 1e-8f) return false;
        if (MathF.Abs(total - 1f) > 1e-6f) m *= 1f / total;
        return true;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-20f ? v / len : v;
    }
}

// Static batching of a scene subtree: the meshes of the subtree's active mesh renderers are
// merged, per material and layer, into combined meshes (at most 65 000 vertices each) that are
// drawn by renderers of their own under the root; the original renderers are switched off, so
// a level of many small static pieces draws as a few large ones. Objects keep their colliders
// and other components; only their drawing moves to the batches.
using System.Numerics;

namespace Engine;

public static class StaticBatching
{
    public const int MaxVertices = 65000;
    public const string BatchPrefix = "Combined Mesh (";

    /// <summary>Merges the static meshes under <paramref name="root"/> (the root's own included)
    /// and returns the batch renderers made; none when nothing could be merged.</summary>
    public static List<MeshRenderer> Combine(GameObject? root)
    {
        var made = new List<MeshRenderer>();
        if (root == null || !root) return made;
        var rootInverse = root.Transform.WorldToLocalMatrix;
        // Group key: material and layer; entries in hierarchy order.
        var groups = new Dictionary<(Material, int), List<(MeshRenderer Renderer, CombineInstance Part)>>();
        var order = new List<(Material, int)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!r.Enabled || r.GameObject.Name.StartsWith(BatchPrefix, StringComparison.Ordinal)) continue;
            var filter = r.GameObject.GetComponent<MeshFilter>();
            var mesh = filter?.SharedMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var matrix = r.Transform.LocalToWorldMatrix * rootInverse;
            int subs = mesh.SubMeshCount;
            for (int k = 0; k < r.MaterialCount && k < subs; k++)
            {
                var mat = r.GetSharedMaterial(k);
                if (mat is null) continue;
                var key = (mat, r.GameObject.Layer);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = new();
                    order.Add(key);
                }
                list.Add((r, new CombineInstance(mesh, k, matrix)));
            }
        }

        var batched = new HashSet<MeshRenderer>();
        foreach (var key in order)
        {
            var list = groups[key];
            // A lone piece gains nothing from a batch of its own.
            if (list.Count < 2) continue;
            var chunk = new List<CombineInstance>();
            var chunkRenderers = new List<MeshRenderer>();
            int vertices = 0;
            void Flush()
            {
                if (chunk.Count == 0) return;
                made.Add(MakeBatch(root, key.Item1, key.Item2, chunk));
                foreach (var r in chunkRenderers) batched.Add(r);
                chunk.Clear();
                chunkRenderers.Clear();
                vertices = 0;
            }
            foreach (var (renderer, part) in list)
            {
                int n = part.Mesh.VertexCount;
                if (vertices + n > MaxVertices) Flush();
                chunk.Add(part);
                chunkRenderers.Add(renderer);
                vertices += n;
            }
            Flush();
        }
        // A renderer goes quiet only when every one of its materials went into a batch.
        foreach (var r in batched)
        {
            bool all = true;
            for (int k = 0; k < r.MaterialCount && all; k++)
            {
                var mat = r.GetSharedMaterial(k);
                if (mat is null) continue;
                var key = (mat, r.GameObject.Layer);
                all = groups.TryGetValue(key, out var list) && list.Count >= 2;
            }
            if (all) r.Enabled = false;
        }
        return made;
    }

    static MeshRenderer MakeBatch(GameObject root, Material material, int layer, List<CombineInstance> parts)
    {
        var mesh = new Mesh(BatchPrefix + material.Name + ")");
        MeshCombiner.Combine(mesh, parts, mergeSubMeshes: true, useMatrices: true);
        mesh.RecalculateBounds();
        var go = new GameObject(mesh.Name) { Layer = layer };
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}

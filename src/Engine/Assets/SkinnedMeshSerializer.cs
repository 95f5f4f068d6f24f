// Skinned meshes in bundles: the mesh followed by its bone names and root bone.
using System.Text;

namespace Engine;

/// <summary>
/// Stores a skinned mesh as a bone count, the bone names, the root bone and then the mesh, which
/// MeshSerializer handles. No field is tagged, so Write and Read must keep the same order.
/// </summary>
public static class SkinnedMeshSerializer
{
    public static byte[] Write(SkinnedMeshData data)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it before ToArray; leaveOpen keeps the stream usable.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(data.BoneNames.Length);
            foreach (var b in data.BoneNames) w.Write(b);
            w.Write(data.RootBone);
            MeshSerializer.Write(w, data.Mesh);
        }
        return ms.ToArray();
    }

    public static SkinnedMeshData Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, false), Encoding.UTF8);
        var bones = MeshSerializer.Arr(MeshSerializer.Count(r, 1), r.ReadString);
        string root = r.ReadString();
        // Names are read into locals first because the mesh comes last in the stream.
        return new SkinnedMeshData(MeshSerializer.Read(r), bones, root);
    }
}

// Body-part meshes skinned to the skeleton: each part is built from boxes, every box rigidly bound
// to one bone (weight 1), so the parts deform with the bones' rotations. Each part lists only the
// bones it uses, in its own bind-pose order, as the part merge expects.
using System.Numerics;
using Engine;

namespace ContentBuilder.Generators;

/// <summary>
/// Builds the head, body, legs and weapon meshes in bind pose from boxes placed relative to
/// skeleton bones. Each public method fills its own PartBuilder through Box calls and finishes with
/// Build, which turns the collected lists into one skinned mesh. Offsets and sizes are in metres
/// and fit the bone offsets in Skeleton, so a change there needs matching changes here.
/// </summary>
public static class BodyParts
{
    sealed class PartBuilder
    {
        /// <summary>
        /// A bone's position in this list is the index its vertices' weights use, so Build must
        /// emit bind poses and bone names in the same order.
        /// </summary>
        readonly List<string> _bones = [];
        readonly Mesh _template = PrimitiveMeshes.Cube();
        readonly List<Vector3> _v = [], _n = [];
        readonly List<Vector2> _uv = [];
        readonly List<BoneWeight> _w = [];
        readonly List<int> _t = [];

        /// <summary>
        /// The box is placed in mesh space, at the bone's bind position plus the offset. The left
        /// upper arm starts at x = -0.2, so an offset of -0.14 centres its box at -0.34, halfway to
        /// the forearm joint at -0.48.
        /// </summary>
        public void Box(string bone, Vector3 centreFromBone, Vector3 size)
        {
            int bi = Skeleton.IndexOf(bone);
            int local = _bones.IndexOf(bone);
            // A bone gets its local index on first use and later boxes reuse it, so the order of
            // Box calls decides the part's bone order.
            if (local < 0) { local = _bones.Count; _bones.Add(bone); }
            var at = Skeleton.BindWorldPosition(bi) + centreFromBone;
            int baseIndex = _v.Count;
            var verts = _template.VertexSpan;
            for (int i = 0; i < verts.Length; i++)
            {
                _v.Add(verts[i] * size + at);
                _n.Add(_template.NormalSpan[i]);
                _uv.Add(_template.UVSpan[i]);
                _w.Add(new BoneWeight(local, 1f));
            }
            // The template's indices count from zero, so they are shifted past the vertices that
            // earlier boxes added.
            foreach (int i in _template.GetTriangleSpan(0)) _t.Add(baseIndex + i);
        }

        public SkinnedMeshData Build(string name)
        {
            var m = new Mesh(name) { Vertices = [.. _v], Normals = [.. _n], UV = [.. _uv], BoneWeights = [.. _w] };
            // Bind poses undo the same bind positions that Box added, so each vertex returns to
            // its offset from its own bone.
            m.BindPoses = _bones.Select(b => Skeleton.BindPose(Skeleton.IndexOf(b))).ToArray();
            m.Triangles = [.. _t];
            return new SkinnedMeshData(m, [.. _bones], "Bip001");
        }
    }

    public static SkinnedMeshData Head()
    {
        var b = new PartBuilder();
        b.Box("Bip001 Head", new(0, 0.12f, 0), new(0.22f, 0.26f, 0.24f));
        b.Box("Bip001 Neck", new(0, 0.05f, 0), new(0.09f, 0.1f, 0.09f));
        return b.Build("head");
    }

    public static SkinnedMeshData Body()
    {
        var b = new PartBuilder();
        b.Box("Bip001 Spine", new(0, 0.1f, 0), new(0.32f, 0.2f, 0.2f));
        b.Box("Bip001 Spine1", new(0, 0.12f, 0), new(0.38f, 0.26f, 0.22f));
        foreach (var side in new[] { "L", "R" })
        {
            // The arm bones run outwards along X, to -X on the left, so the sign mirrors the
            // offsets while the sizes stay the same.
            float s = side == "L" ? -1 : 1;
            b.Box($"Bip001 {side} UpperArm", new(s * 0.14f, 0, 0), new(0.28f, 0.1f, 0.1f));
            b.Box($"Bip001 {side} Forearm", new(s * 0.125f, 0, 0), new(0.25f, 0.09f, 0.09f));
            b.Box($"Bip001 {side} Hand", new(s * 0.05f, 0, 0), new(0.1f, 0.08f, 0.06f));
        }
        return b.Build("body");
    }

    public static SkinnedMeshData Legs()
    {
        var b = new PartBuilder();
        b.Box("Bip001 Pelvis", new(0, -0.02f, 0), new(0.32f, 0.14f, 0.2f));
        foreach (var side in new[] { "L", "R" })
        {
            // The legs hang straight down, so no side sign is needed: 0.21 is half of the 0.42
            // between thigh and calf.
            b.Box($"Bip001 {side} Thigh", new(0, -0.21f, 0), new(0.13f, 0.42f, 0.13f));
            b.Box($"Bip001 {side} Calf", new(0, -0.21f, 0), new(0.11f, 0.42f, 0.11f));
            b.Box($"Bip001 {side} Foot", new(0, -0.04f, 0.05f), new(0.1f, 0.07f, 0.22f));
        }
        return b.Build("legs");
    }

    public static SkinnedMeshData Weapon()
    {
        var b = new PartBuilder();
        // Both boxes name the same bone, so the part has a single bone and moves rigidly with it.
        // The long box reaches from z = -0.05 to 0.75.
        b.Box("Bip001 Prop1", new(0, 0, 0.35f), new(0.04f, 0.04f, 0.8f));
        b.Box("Bip001 Prop1", new(0, 0, 0.02f), new(0.16f, 0.03f, 0.04f));
        return b.Build("weapon");
    }
}

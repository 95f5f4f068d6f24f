/*
 * Tests that `StaticBatching.Combine` merges the cubes below a root into one mesh per shared
 * material without moving them. The test counts the drawn names before and after, then takes the
 * stone batch's vertices back to world space and compares their extent with the places of the
 * cubes. A cube with a material of its own and a cube outside the root must both stay as they
 * were.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class StaticBatchingTests : RenderTestBase
{
    [Fact]
    public void Static_pieces_are_drawn_as_one_batch_per_material_at_their_world_places()
    {
        var cam = MakeCamera(new Vector3(0, 0, -20), Vector3.Zero);
        var stone = new Material("Mobile/Diffuse") { Name = "stone" };
        var wood = new Material("Mobile/Diffuse") { Name = "wood" };
        var root = new GameObject("objsce_container");
        root.Transform.Position = new Vector3(0, 1, 0);
        var pieces = new[]
        {
            MakeCube("a", new Vector3(-4, 0, 0), stone), MakeCube("b", new Vector3(0, 0, 0), stone),
            MakeCube("c", new Vector3(4, 0, 0), stone), MakeCube("d", new Vector3(0, 3, 0), wood),
            MakeCube("lone", new Vector3(0, -3, 0), new Material("Mobile/Diffuse") { Name = "lone" }),
        };
        // `true` keeps the world position, so the root's offset of one unit in y does not shift
        // the pieces.
        foreach (var p in pieces) p.Transform.SetParent(root.Transform, true);
        // "e" hangs below piece "b" and not directly below the root, so the wood batch of "d" and
        // "e" needs a search through all descendants.
        MakeCube("e", new Vector3(2, 3, 0), wood).Transform.SetParent(pieces[1].Transform, true);
        MakeCube("outside", new Vector3(0, 6, 0), stone);
        Assert.Equal(7, RenderNames(cam).Length);

        var batches = StaticBatching.Combine(root);
        Assert.Equal(2, batches.Count);
        var drawn = RenderNames(cam);
        Assert.Equal(4, drawn.Length);   // stone batch, wood batch, the lone piece, the piece outside the root
        Assert.Contains("lone", drawn);
        Assert.Contains("outside", drawn);
        Assert.All(pieces.Take(4), p => Assert.False(p.Enabled));

        var stoneMesh = batches[0].GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Same(stone, batches[0].SharedMaterial);
        // Three stone cubes of 24 vertices each; "outside" is stone too but is not under the root.
        Assert.Equal(3 * 24, stoneMesh.VertexCount);
        Assert.Equal(1, stoneMesh.SubMeshCount);
        // The batch sits under the root; its vertices are the pieces' in the root's frame.
        var world = stoneMesh.Vertices.Select(v => batches[0].Transform.TransformPoint(v)).ToArray();
        // The cube at x = -4 is one unit wide, so its left face is at -4.5.
        Assert.Equal(-4.5f, world.Min(v => v.X), 4);
        Assert.Equal(4.5f, world.Max(v => v.X), 4);
        Assert.Equal(-0.5f, world.Min(v => v.Y), 4);
        Assert.Empty(StaticBatching.Combine(root));   // a second pass finds nothing left to merge
        Assert.Empty(StaticBatching.Combine(null));
    }
}

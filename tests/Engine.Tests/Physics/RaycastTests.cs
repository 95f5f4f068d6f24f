/*
 * Tests ray queries directly against registered collider shapes, without game objects. Each test
 * places shapes by layer and world matrix, casts rays, and compares distance, point, normal or
 * shape with values derived from the geometry. The shape registry and the trigger setting are
 * static, so the world is reset around each test and the setting is restored in place. Mesh and
 * height field cases also check that the hit agrees with the surface's own height function.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

[Collection("Engine")]
public class RaycastTests : IDisposable
{
    public RaycastTests() => EngineWorld.Reset();
    public void Dispose() => EngineWorld.Reset();

    /// <summary>
    /// Sets the layer and matrix before registering, and returns the shape so that a test can
    /// compare it with the one in the hit or change it later.
    /// </summary>
    static T Add<T>(T c, int layer, Matrix4x4 at) where T : ColliderShape
    {
        c.Layer = layer;
        c.LocalToWorld = at;
        Engine.Physics.Register(c);
        return c;
    }

    static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void NearestAndAllHitsHonourLayersMasksAndLength()
    {
        var sphere = Add(new SphereShape { Name = "sphere", Radius = 1 }, 0, Matrix4x4.CreateTranslation(0, 0, 5));
        // System.Numerics multiplies matrices left to right for points, so the box turns about its
        // own centre first and then moves to z = 10.
        var box = Add(new BoxShape { Name = "box", Size = new Vector3(2, 2, 2) }, 8, Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, 10));
        // Direction 0 lays the capsule along X, so the ray meets its side at 15 - 0.5 = 14.5 and
        // not a cap.
        var capsule = Add(new CapsuleShape { Name = "capsule", Radius = 0.5f, Height = 2, Direction = 0 }, 9, Matrix4x4.CreateTranslation(0, 0, 15));
        // This is the nearest shape at z = 2.5, yet the default mask leaves its layer out. It
        // appears below only when all layers are asked for.
        Add(new SphereShape { Name = "ignored", Radius = 1 }, Engine.Physics.IgnoreRaycastLayer, Matrix4x4.CreateTranslation(0, 0, 2.5f));

        Assert.True(Engine.Physics.Raycast(Forward, out var hit, 100f));
        Assert.Same(sphere, hit.Shape);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 4);

        Assert.True(Engine.Physics.Raycast(Forward, out hit, 100f, 1 << 8));
        Assert.Same(box, hit.Shape);
        Assert.Equal(10f - MathF.Sqrt(2), hit.Distance, 4); // a corner of the box turned 45° faces the ray
        // The box corner is about 8.59 away, just beyond the length of 8.
        Assert.False(Engine.Physics.Raycast(Forward, out _, 8f, 1 << 8));

        var all = Engine.Physics.RaycastAll(Forward, 100f, Engine.Physics.AllLayers);
        // Hits come back ordered by distance, not by registration, as the sphere was added first.
        Assert.Equal(["ignored", "sphere", "box", "capsule"], all.Select(h => h.Shape!.Name));
        Assert.Equal(14.5f, all[3].Distance, 4);
        // Within 12 units the default mask leaves the sphere at 4 and the box at about 8.59.
        Assert.Equal(2, Engine.Physics.RaycastAll(Forward, 12f).Length);

        // The changes are made on shapes that are already registered, and the next query must
        // respect them. With sphere and box out, the capsule is the first hit.
        sphere.Enabled = false;
        box.IsTrigger = true;
        Engine.Physics.QueriesHitTriggers = false;
        try
        {
            Assert.True(Engine.Physics.Raycast(Forward, out hit, 100f));
            Assert.Same(capsule, hit.Shape);
        }
        finally { Engine.Physics.QueriesHitTriggers = true; }

        // Cast backwards from z = 20, so the capsule is met on its far side at 15.5. The box is a
        // trigger that counts again, but it ends near 11.41, beyond the segment's end at 12.
        Assert.True(Engine.Physics.Linecast(new Vector3(0, 0, 20), new Vector3(0, 0, 12), out hit));
        Assert.Same(capsule, hit.Shape);
        Assert.Equal(new Vector3(0, 0, 15.5f), hit.Point);
        // The segment stops at z = 16, half a unit short of the capsule.
        Assert.False(Engine.Physics.Linecast(new Vector3(0, 0, 20), new Vector3(0, 0, 16)));
    }

    [Fact]
    public void RayStartingInsideASolidMissesIt()
    {
        // Both shapes enclose the ray's origin, and neither the entry nor the exit surface may be
        // reported.
        Add(new SphereShape { Radius = 1 }, 0, Matrix4x4.Identity);
        Add(new BoxShape(), 0, Matrix4x4.Identity);
        Assert.False(Engine.Physics.Raycast(Forward, out _));
    }

    [Fact]
    public void ScaledColliderKeepsWorldDistances()
    {
        Add(new SphereShape { Radius = 0.5f }, 0, Matrix4x4.CreateScale(4) * Matrix4x4.CreateTranslation(0, 0, 10));
        Assert.True(Engine.Physics.Raycast(Forward, out var hit));
        // World radius is 0.5 * 4 = 2, hence 10 - 2. Measured in the shape's own scaled space it
        // would be 2, so the distance must be converted back.
        Assert.Equal(8f, hit.Distance, 4);
    }

    [Fact]
    public void MeshColliderHitsFrontFacesThroughItsTree()
    {
        // The ground rises by 0.1 per unit of x, so at x = 3 it is 0.3 above the shape's y of -2.
        var ground = PrimitiveMeshes.Plane(10, 40, (x, z) => 0.1f * x);
        var mc = Add(new MeshShape { Mesh = ground }, 0, Matrix4x4.CreateTranslation(0, -2, 0));
        var down = new Ray(new Vector3(3, 10, 1), -Vector3.UnitY);
        Assert.True(Engine.Physics.Raycast(down, out var hit));
        Assert.Same(mc, hit.Shape);
        Assert.Equal(-2f + 0.3f, hit.Point.Y, 3);
        // The surface climbs towards +X, so its normal leans slightly towards -X.
        Assert.True(hit.Normal.Y > 0.9f && hit.Normal.X < 0f);
        // 40 by 40 cells with two triangles each make 3200, so the last index is 3199.
        Assert.InRange(hit.TriangleIndex, 0, 40 * 40 * 2 - 1);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(3, -10, 1), Vector3.UnitY), out _)); // back face
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(30, 10, 1), -Vector3.UnitY), out _));

        ground.Vertices = ground.Vertices.Select(v => v + new Vector3(0, 1, 0)).ToArray(); // the tree is rebuilt on change
        // The same ray now lands one unit higher, although the shape was not registered again.
        Assert.True(Engine.Physics.Raycast(down, out hit));
        Assert.Equal(-1f + 0.3f, hit.Point.Y, 3);
    }

    [Fact]
    public void HeightFieldRaysAgreeWithItsHeights()
    {
        const int n = 33;
        var heights = new float[n * n];
        // Heights are stored row by row, x running fastest, which is the layout the field expects.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) heights[z * n + x] = MathF.Sin(x * 0.3f) + MathF.Cos(z * 0.2f);
        // 33 samples give 32 cells of 0.5, so the field covers -8 to 8 on both axes.
        var field = new HeightField(n, n, 0.5f, new Vector3(-8, 0, -8), heights);
        var hc = Add(new HeightFieldShape { Field = field }, 4, Matrix4x4.CreateTranslation(100, 0, 0));
        // Points at the centre, inside cells, close to the border and close to a cell edge.
        foreach (var (x, z) in new[] { (0f, 0f), (3.3f, -2.7f), (-7.9f, 7.9f), (5.01f, 5.26f) })
        {
            Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(100 + x, 50, z), -Vector3.UnitY), out var hit), $"{x},{z}");
            Assert.Same(hc, hit.Shape);
            // Ray and height lookup must interpolate a cell in the same way, or they would
            // disagree between samples.
            Assert.Equal(field.GetHeight(x, z), hit.Point.Y, 3);
        }
        // A slanted ray that crosses many cells before it meets the ground.
        var from = new Vector3(100 - 8, 5, -8);
        var slanted = new Ray(from, new Vector3(1, -0.3f, 1));
        Assert.True(Engine.Physics.Raycast(slanted, out var h2, 100f, 1 << 4));
        // The shape is shifted by 100 along X, so the hit is taken back to field coordinates
        // before the height is read.
        Assert.Equal(field.GetHeight(h2.Point.X - 100, h2.Point.Z), h2.Point.Y, 3);
        Assert.False(Engine.Physics.Raycast(slanted, out _, 100f, 1 << 5));
        // Local x = 20 is outside the field's edge at 8, where there is nothing to hit.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(100 + 20, 50, 0), -Vector3.UnitY), out _));
    }
}

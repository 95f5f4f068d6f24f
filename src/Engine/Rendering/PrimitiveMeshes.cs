// Primitive meshes made at run time, in the sizes the usual editor primitives have: a unit cube,
// a sphere of radius 0.5, a capsule and a cylinder 2 high with radius 0.5 (along Y), a 10 x 10 plane
// facing +Y and a unit quad facing -Z. Front faces wind clockwise; every mesh is centred on its origin.
using System.Numerics;

namespace Engine;

/// <summary>
/// Builds each primitive from code as a new Mesh on every call. Create picks the shape; each shape
/// adds vertices and triangles to a Builder of its own, whose Build makes the mesh. Sphere and
/// Capsule only describe an outline and leave the turning about Y to Lathe, while the others place
/// their vertices themselves. Where two surfaces meet at a hard edge, the vertices are doubled so
/// that each side keeps its own normal.
/// </summary>
public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

public static class PrimitiveMeshes
{
    /// <summary>
    /// Uses the default sizes and segment counts. A value outside the named ones gives a Quad.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Plane => Plane(),
        _ => Quad(),
    };

    public static Mesh Cube()
    {
        var b = new Builder("Cube");
        // Each face: normal, then two in-plane axes chosen so the quad winds clockwise seen from outside.
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return b.Build();

        // Gives the face four vertices of its own, so its normal stays flat and its UVs span 0..1.
        // For n = +Z and up = +Y, right comes out as -X.
        static void Face(Builder b, Vector3 n, Vector3 right, Vector3 up)
        {
            // Seen from outside (looking along -n), the viewer's right.
            right = Vector3.Cross(up, -n);
            Vector3 c = n * 0.5f;
            // Taken before the vertices are added, so it is the index of the first of them.
            int i = b.Count;
            b.Add(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 0));
            b.Add(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 1));
            b.Add(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 1));
            b.Add(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 0));
            b.Quad(i, i + 1, i + 2, i + 3);
        }
    }

    /// <summary>
    /// Makes a grid of segments + 1 vertices a side: 10 segments give 121 vertices and 200
    /// triangles. segments must be at least 1, as the positions divide by it. height gets the
    /// centred x and z, not grid indices.
    /// </summary>
    public static Mesh Plane(float size = 10f, int segments = 10, Func<float, float, float>? height = null)
    {
        var b = new Builder("Plane");
        int n = segments + 1;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // With size 10 and 10 segments, x = 0 lands at -5 and x = 10 at +5.
                float px = (x / (float)segments - 0.5f) * size, pz = (z / (float)segments - 0.5f) * size;
                b.Add(new Vector3(px, height?.Invoke(px, pz) ?? 0f, pz), Vector3.UnitY, new Vector2(x / (float)segments, z / (float)segments));
            }
        for (int z = 0; z < segments; z++)
            for (int x = 0; x < segments; x++)
            {
                // Vertices lie row by row along z: with n = 11, x = 2 and z = 1 is index 13.
                int i = z * n + x;
                // Looking down -Y with +X right and +Z up on screen: (x,z) → (x,z+1) → (x+1,z+1) is clockwise.
                b.Quad(i, i + n, i + n + 1, i + 1);
            }
        var mesh = b.Build();
        // The +Y normals given above hold for a flat plane only.
        if (height != null) mesh.RecalculateNormals();
        return mesh;
    }

    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Quad(0, 1, 2, 3);
        return b.Build();
    }

    /// <summary>
    /// The angle runs from pole to pole: t = 0 gives y = -0.5 with radius 0, t = 0.5 gives y = 0
    /// with radius 0.5. The normal is the same direction at unit length.
    /// </summary>
    public static Mesh Sphere(int longitude = 24, int latitude = 16) =>
        Lathe("Sphere", latitude, longitude, t =>
        {
            float a = MathF.PI * t; // 0 at the bottom pole, π at the top
            return (-MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, new Vector2(MathF.Sin(a), -MathF.Cos(a)));
        });

    /// <summary>
    /// capRings must be at least 1, since the cap angles divide by it.
    /// </summary>
    public static Mesh Capsule(int longitude = 24, int capRings = 8)
    {
        // Profile: bottom hemisphere (centre y = -0.5), straight side, top hemisphere (centre y = +0.5).
        int rings = capRings * 2 + 1;
        return Lathe("Capsule", rings, longitude, t =>
        {
            // Back from 0..1 to ring numbers. With 8 cap rings there are 17: 0 to 8 is the bottom
            // cap, 8 to 9 the side, 9 to 17 the top cap. Neighbouring cases agree where they meet,
            // so rounding at a border does no harm.
            float s = t * rings;
            if (s <= capRings)
            {
                float a = MathF.PI * 0.5f * s / capRings;
                return (-0.5f - MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, new Vector2(MathF.Sin(a), -MathF.Cos(a)));
            }
            if (s <= capRings + 1)
                return (-0.5f + (s - capRings), 0.5f, new Vector2(1, 0));
            float b = MathF.PI * 0.5f * (s - capRings - 1) / capRings;
            return (0.5f + MathF.Sin(b) * 0.5f, MathF.Cos(b) * 0.5f, new Vector2(MathF.Cos(b), MathF.Sin(b)));
        });
    }

    public static Mesh Cylinder(int longitude = 24)
    {
        var b = new Builder("Cylinder");
        // Each ring has longitude + 1 vertices: the last repeats the first's position with u = 1
        // instead of 0, so the texture does not run backwards across the seam.
        for (int side = 0; side < 2; side++)
            for (int i = 0; i <= longitude; i++)
            {
                float a = 2 * MathF.PI * i / longitude;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                b.Add(dir * 0.5f + new Vector3(0, side == 0 ? -1 : 1, 0), dir, new Vector2(i / (float)longitude, side));
            }
        int row = longitude + 1;
        for (int i = 0; i < longitude; i++) b.Quad(i, i + 1, i + row + 1, i + row);
        // The caps repeat the rim with vertical normals, which the side's vertices cannot share.
        foreach (int cap in new[] { -1, 1 })
        {
            var n = new Vector3(0, cap, 0);
            int centre = b.Count;
            b.Add(n, n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= longitude; i++)
            {
                float a = 2 * MathF.PI * i / longitude;
                b.Add(new Vector3(MathF.Sin(a) * 0.5f, cap, MathF.Cos(a) * 0.5f), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int i = 0; i < longitude; i++)
            {
                // Seen from below the rim runs the other way round, so the bottom cap swaps two
                // corners to stay clockwise from outside.
                if (cap > 0) b.Tri(centre, centre + 1 + i, centre + 2 + i);
                else b.Tri(centre, centre + 2 + i, centre + 1 + i);
            }
        }
        return b.Build();
    }

    // A surface of revolution about Y: profile(t) gives (y, radius, (radial, vertical) normal) for t in 0..1.
    static Mesh Lathe(string name, int rings, int longitude, Func<float, (float y, float r, Vector2 n)> profile)
    {
        var b = new Builder(name);
        for (int j = 0; j <= rings; j++)
        {
            var (y, r, n) = profile(j / (float)rings);
            for (int i = 0; i <= longitude; i++)
            {
                float a = 2 * MathF.PI * i / longitude;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                // n.X scales the outward direction and n.Y the vertical, turning the outline's
                // flat normal into one for this angle.
                b.Add(dir * r + new Vector3(0, y, 0), Vector3.Normalize(dir * n.X + new Vector3(0, n.Y, 0)), new Vector2(i / (float)longitude, j / (float)rings));
            }
        }
        int row = longitude + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < longitude; i++)
            {
                int k = j * row + i;
                b.Quad(k, k + 1, k + row + 1, k + row);
            }
        return b.Build();
    }

    /// <summary>
    /// Gathers one mesh. The three vertex lists grow together in Add, so one index fits them all,
    /// and Count is the index the next vertex will get.
    /// </summary>
    sealed class Builder(string name)
    {
        readonly List<Vector3> _v = [], _n = [];
        readonly List<Vector2> _uv = [];
        readonly List<int> _t = [];
        public int Count => _v.Count;
        public void Add(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); }
        public void Tri(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }
        /// <summary>
        /// Corners go round the outline in order; both triangles share the a-c diagonal and keep
        /// the quad's winding.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
        public Mesh Build()
        {
            var m = new Mesh(name) { Vertices = [.. _v], Normals = [.. _n], UV = [.. _uv] };
            m.Triangles = [.. _t];
            return m;
        }
    }
}

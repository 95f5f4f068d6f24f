// The demo ground: a plane with gentle height variation and the matching height field.
using System.Numerics;
using Engine;

namespace ContentBuilder.Generators;

public static class Ground
{
    public const float Size = 64f;
    public const int Segments = 64;

    public static float Height(float x, float z) => 0.4f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f) + 0.2f * MathF.Sin((x + z) * 0.05f);

    public static Mesh Mesh()
    {
        var m = PrimitiveMeshes.Plane(Size, Segments, Height);
        m.Name = "ground";
        return m;
    }

    /// <summary>Samples on the plane's vertices, so height queries and the drawn mesh agree.</summary>
    public static HeightField Field()
    {
        int n = Segments + 1;
        float cell = Size / Segments;
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) h[z * n + x] = Height(-Size / 2 + x * cell, -Size / 2 + z * cell);
        return new HeightField(n, n, cell, new Vector3(-Size / 2, 0, -Size / 2), h);
    }

    /// <summary>Height field bytes: u32 width, u32 depth, f32 cell, 3 x f32 origin, heights.</summary>
    public static byte[] FieldBytes(HeightField f)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(f.Width); w.Write(f.Depth); w.Write(f.CellSize);
            w.Write(f.Origin.X); w.Write(f.Origin.Y); w.Write(f.Origin.Z);
            for (int z = 0; z < f.Depth; z++)
                for (int x = 0; x < f.Width; x++) w.Write(f.GetSample(x, z));
        }
        return ms.ToArray();
    }
}

// A regular grid of heights in local space: samples (x, z) at origin + (x * cellSize, h, z * cellSize).
// Each cell is two triangles facing up; rays walk the cells they cross (grid traversal) and test
// only those triangles, so a query costs the length of the ray in cells.
using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

[TemplateAsset(WrittenAs = "TextAsset")] // stored as the bytes of a text asset
public sealed class HeightField
{
    readonly float[] _heights;

    /// <summary>Samples along X.</summary>
    public int Width { get; }
    /// <summary>Samples along Z.</summary>
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>Local position of sample (0, 0) at height 0.</summary>
    public Vector3 Origin { get; }

    public HeightField(int width, int depth, float cellSize, Vector3 origin, float[] heights)
    {
        if (width < 2 || depth < 2 || cellSize <= 0f || heights.Length != width * depth)
            throw new ArgumentException("a height field needs at least 2 x 2 samples, a positive cell size and one height per sample");
        Width = width; Depth = depth; CellSize = cellSize; Origin = origin; _heights = (float[])heights.Clone();
    }

    /// <summary>Height-field bytes: i32 width, i32 depth, f32 cell size, 3 x f32 origin, then the
    /// heights row by row (z outer, x inner), all little-endian. Null (logged) when damaged.</summary>
    public static HeightField? FromBytes(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24)
        {
            int w = BinaryPrimitives.ReadInt32LittleEndian(data), d = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
            float cell = BinaryPrimitives.ReadSingleLittleEndian(data[8..]);
            var origin = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(data[12..]), BinaryPrimitives.ReadSingleLittleEndian(data[16..]), BinaryPrimitives.ReadSingleLittleEndian(data[20..]));
            if (w >= 2 && d >= 2 && cell > 0f && float.IsFinite(cell) && (long)w * d * 4 == data.Length - 24)
            {
                var h = new float[w * d];
                for (int i = 0; i < h.Length; i++) h[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(24 + i * 4)..]);
                return new HeightField(w, d, cell, origin, h);
            }
        }
        Debug.LogError($"HeightField: {data.Length} bytes are not height-field data");
        return null;
    }

    public byte[] ToBytes()
    {
        var b = new byte[24 + _heights.Length * 4];
        var s = b.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s, Width); BinaryPrimitives.WriteInt32LittleEndian(s[4..], Depth);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], CellSize);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], Origin.X); BinaryPrimitives.WriteSingleLittleEndian(s[16..], Origin.Y); BinaryPrimitives.WriteSingleLittleEndian(s[20..], Origin.Z);
        for (int i = 0; i < _heights.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(s[(24 + i * 4)..], _heights[i]);
        return b;
    }

    public float GetSample(int x, int z) => _heights[Math.Clamp(z, 0, Depth - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public float MinHeight => _heights.Min();
    public float MaxHeight => _heights.Max();

    /// <summary>The surface height at a local (x, z), on the same triangles the ray test uses; clamped at the edges.</summary>
    public float GetHeight(float x, float z)
    {
        float fx = Math.Clamp((x - Origin.X) / CellSize, 0f, Width - 1), fz = Math.Clamp((z - Origin.Z) / CellSize, 0f, Depth - 1);
        int cx = Math.Min((int)fx, Width - 2), cz = Math.Min((int)fz, Depth - 2);
        float u = fx - cx, v = fz - cz;
        float h00 = GetSample(cx, cz), h10 = GetSample(cx + 1, cz), h01 = GetSample(cx, cz + 1), h11 = GetSample(cx + 1, cz + 1);
        // Diagonal from (0,0) to (1,1): above it (v > u) lies the triangle (00, 01, 11), below it (00, 11, 10).
        float h = v > u ? h00 + (h11 - h01) * u + (h01 - h00) * v : h00 + (h10 - h00) * u + (h11 - h10) * v;
        return Origin.Y + h;
    }

    Vector3 P(int x, int z) => Origin + new Vector3(x * CellSize, GetSample(x, z), z * CellSize);

    /// <summary>Nearest hit from above with t in [0, maxT].</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var box = new Bounds();
        box.SetMinMax(Origin + new Vector3(0, MinHeight - 1e-3f, 0), Origin + new Vector3((Width - 1) * CellSize, MaxHeight + 1e-3f, (Depth - 1) * CellSize));
        float dl = d.Length();
        if (dl <= 0f || !box.IntersectRay(new Ray(o, d / dl), out float entryDist)) return false;
        float tEnter = entryDist / dl;
        if (tEnter > maxT) return false;

        // Walk cells in XZ from the entry point.
        var start = o + d * tEnter;
        float gx = (start.X - Origin.X) / CellSize, gz = (start.Z - Origin.Z) / CellSize;
        int cx = Math.Clamp((int)MathF.Floor(gx), 0, Width - 2), cz = Math.Clamp((int)MathF.Floor(gz), 0, Depth - 2);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float dtX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float dtZ = stepZ != 0 ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        float nextX = stepX != 0 ? tEnter + ((Origin.X + (cx + (stepX > 0 ? 1 : 0)) * CellSize) - start.X) / d.X : float.PositiveInfinity;
        float nextZ = stepZ != 0 ? tEnter + ((Origin.Z + (cz + (stepZ > 0 ? 1 : 0)) * CellSize) - start.Z) / d.Z : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while (guard-- > 0 && cx >= 0 && cz >= 0 && cx < Width - 1 && cz < Depth - 1)
        {
            Vector3 a = P(cx, cz), b = P(cx, cz + 1), c = P(cx + 1, cz + 1), e = P(cx + 1, cz);
            bool hit = false;
            float best = float.PositiveInfinity;
            if (RayMath.Triangle(o, d, a, b, c, out float t1) && t1 < best) { best = t1; normal = Vector3.Normalize(Vector3.Cross(b - a, c - a)); hit = true; }
            if (RayMath.Triangle(o, d, a, c, e, out float t2) && t2 < best) { best = t2; normal = Vector3.Normalize(Vector3.Cross(c - a, e - a)); hit = true; }
            if (hit)
            {
                if (best > maxT) return false;
                t = best;
                return true;
            }
            float exit = MathF.Min(nextX, nextZ);
            if (exit > maxT) return false;
            if (nextX < nextZ) { cx += stepX; nextX += dtX; } else { cz += stepZ; nextZ += dtZ; }
        }
        return false;
    }
}

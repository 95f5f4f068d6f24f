// Snapping of world points to walk-grid cell centres (truncation toward zero, then + 0.5).
using System.Numerics;

namespace Client.Core.Utilities;

public class UtilVector
{
    /// <summary>(trunc(x) + 0.5, y, trunc(z) + 0.5): the centre of the point's walk-grid cell.</summary>
    public static Vector3 NormalizeGrid(Vector3 p_Vec) =>
        new(MathF.Truncate(p_Vec.X) + 0.5f, p_Vec.Y, MathF.Truncate(p_Vec.Z) + 0.5f);

    public static Vector2 NormalizeGrid(Vector2 p_Vec) =>
        new(MathF.Truncate(p_Vec.X) + 0.5f, MathF.Truncate(p_Vec.Y) + 0.5f);
}

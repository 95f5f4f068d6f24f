// The client's debug lines: GizmosTools draws its outlines here, and they go into the engine's
// debug line list, which the render pipeline draws over the scene for the main camera. Nothing
// is kept while debug drawing is off; the list lives for one frame.
using System.Numerics;
using Engine;

namespace Client.Core.DebugDrawing;

public static class DebugLines
{
    /// <summary>Debug drawing on or off (off in a release build).</summary>
    public static bool enabled
    {
        get => DebugDraw.Enabled;
        set => DebugDraw.Enabled = value;
    }

    /// <summary>The lines drawn this frame, oldest first.</summary>
    public static IReadOnlyList<DebugLine> Lines => DebugDraw.Lines;

    public static void DrawLine(Vector3 from, Vector3 to) => DebugDraw.DrawLine(from, to);

    /// <summary>Forgets this frame's lines (the engine does so at the end of each frame).</summary>
    public static void EndFrame() => DebugDraw.Clear();
}

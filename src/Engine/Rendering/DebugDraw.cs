// Debug lines: straight world-space lines collected during a frame and drawn over the scene for
// the main camera, while debug drawing is on. Nothing is kept while it is off. The list lives
// for one frame: it is emptied at the end of every frame and reused, so steady drawing allocates
// nothing.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public static class DebugDraw
{
    static readonly List<DebugLine> s_lines = new(1024);

    static DebugDraw() => FrameLoop.AddCallback(FramePhase.EndOfFrame, Clear);

    /// <summary>Debug drawing on or off (off by default).</summary>
    public static bool Enabled { get; set; }

    /// <summary>The lines of this frame, oldest first.</summary>
    public static IReadOnlyList<DebugLine> Lines => s_lines;

    public static int Count => s_lines.Count;

    internal static ReadOnlySpan<DebugLine> Span => CollectionsMarshal.AsSpan(s_lines);

    /// <summary>A white line from <paramref name="from"/> to <paramref name="to"/> for this frame.</summary>
    public static void DrawLine(Vector3 from, Vector3 to) => DrawLine(from, to, Color.White);

    public static void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled) s_lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>Forgets this frame's lines (run at the end of each frame).</summary>
    public static void Clear() => s_lines.Clear();
}

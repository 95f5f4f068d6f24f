// Debug lines collected during a frame for the window to draw over the scene. Nothing is kept
// while debug drawing is off. The renderer draws Lines in the frame's render phase; the list
// is emptied at the end of every frame and reused, so steady drawing allocates nothing.
using System.Numerics;
using Engine;

public static class DebugLines
{
    public readonly record struct Line(Vector3 From, Vector3 To);

    static readonly List<Line> s_lines = new(1024);

    static DebugLines() => FrameLoop.AddCallback(FramePhase.EndOfFrame, EndFrame);

    /// <summary>Debug drawing on or off (off in a release build).</summary>
    public static bool enabled;

    /// <summary>The lines drawn since the last EndFrame, oldest first.</summary>
    public static IReadOnlyList<Line> Lines => s_lines;

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        if (enabled) s_lines.Add(new Line(from, to));
    }

    /// <summary>Forgets this frame's lines once they are drawn (run at the end of each frame).</summary>
    public static void EndFrame() => s_lines.Clear();
}
